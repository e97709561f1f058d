// The edge collapses' measure: how far a point lies from the planes of the triangles a corner has stood in.
using System.Numerics;

namespace Hollowfield.Platform.Rendering;

/// <summary>The sum of squared distances to a set of planes, as a symmetric 4×4 form.</summary>
internal struct PlaneQuadric
{
    private double _aa, _ab, _ac, _ad, _bb, _bc, _bd, _cc, _cd, _dd;

    public static PlaneQuadric OfPlane(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        if (length < 1e-12f) return default;
        n /= length;
        double x = n.X, y = n.Y, z = n.Z, d = -Vector3.Dot(n, a);
        return new PlaneQuadric { _aa = x * x, _ab = x * y, _ac = x * z, _ad = x * d, _bb = y * y, _bc = y * z, _bd = y * d, _cc = z * z, _cd = z * d, _dd = d * d };
    }

    public void Add(in PlaneQuadric o)
    {
        _aa += o._aa; _ab += o._ab; _ac += o._ac; _ad += o._ad; _bb += o._bb;
        _bc += o._bc; _bd += o._bd; _cc += o._cc; _cd += o._cd; _dd += o._dd;
    }

    public readonly PlaneQuadric Plus(in PlaneQuadric o)
    {
        var sum = this;
        sum.Add(o);
        return sum;
    }

    public readonly double Error(Vector3 p)
    {
        double x = p.X, y = p.Y, z = p.Z;
        return Math.Max(0, _aa * x * x + 2 * _ab * x * y + 2 * _ac * x * z + 2 * _ad * x + _bb * y * y + 2 * _bc * y * z
            + 2 * _bd * y + _cc * z * z + 2 * _cd * z + _dd);
    }
}
