// The bevelled unit box: inset faces, a chamfer along each edge and a small facet on each corner.
using System.Numerics;

namespace Hollowfield.Desktop.Rendering;

/// <summary>Builds <see cref="Platform.Rendering.MeshShape.Bevel"/>. The chamfers have normals of their own, so each edge
/// shows as a thin line of light or shade, which is what reads as a machined part at gun distance.</summary>
internal static class BevelMesh
{
    /// <summary>Width of the cut on each side, in the unit box's own size.</summary>
    private const float Cut = 0.1f;

    public static MeshData Build()
    {
        var m = new MeshData();
        const float o = 0.5f, i = 0.5f - Cut;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // The face: the cube's side, inset by the cut.
                var n = Axis(axis) * sign;
                Vector3 u = Axis((axis + 1) % 3), v = Axis((axis + 2) % 3);
                Polygon(m, n, n * o - u * i - v * i, n * o + u * i - v * i, n * o + u * i + v * i, n * o - u * i + v * i);
                // The chamfer between this face and the next axis's faces, along the third axis (each edge once).
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    var n2 = u * s2;
                    Polygon(m, Vector3.Normalize(n + n2), n * o + n2 * i - v * i, n * i + n2 * o - v * i, n * i + n2 * o + v * i, n * o + n2 * i + v * i);
                }
            }
        for (int c = 0; c < 8; c++)
        {
            var s = new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
            Polygon(m, Vector3.Normalize(s), s * new Vector3(o, i, i), s * new Vector3(i, o, i), s * new Vector3(i, i, o));
        }
        return m;
    }

    private static Vector3 Axis(int a) => a switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>A flat convex polygon with one normal, fanned from its first corner, wound to face along the normal.</summary>
    private static void Polygon(MeshData m, Vector3 normal, params Vector3[] corners)
    {
        bool outward = Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), normal) > 0;
        int first = m.Positions.Count;
        foreach (var p in corners) m.Add(p, normal, new Vector2(p.X + 0.5f, 0.5f - p.Y));
        for (int k = 1; k + 1 < corners.Length; k++)
        {
            if (outward) m.Triangle(first, first + k, first + k + 1);
            else m.Triangle(first, first + k + 1, first + k);
        }
    }
}
