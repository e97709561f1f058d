// Fewer triangles for a body far down the street: a mesh's edges collapsed, cheapest first, while the surface stays
// within a bound of where it was. Unlike a coarser grid, a thin limb keeps its shape: it only loses its rings.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>Simplifies a <see cref="SculptMesh"/> by edge collapses under a quadric error bound. Pure; any thread.</summary>
public static class SculptSimplifier
{
    // A collapse that would turn a neighbouring triangle further than this (cosine) is not taken: it would fold the surface.
    private const float LeastTurnCosine = 0.2f;

    // A triangle left by a collapse must face within about 70° of the mean of its corners' normals.
    private const float LeastFacingCosine = 0.35f;

    /// <summary>
    /// <paramref name="mesh"/> (of <paramref name="sculpt"/>) with edges collapsed, cheapest first by their quadric error,
    /// wherever every triangle the collapse leaves lies within <paramref name="maxError"/> metres of the sculpt's surface
    /// (at its middle and its edges' middles) and faces the way its corners' normals do. The surface stays closed;
    /// moved corners are set onto the sculpt's surface and take its normal and shade there.
    /// </summary>
    public static SculptMesh Simplify(Sculpt sculpt, SculptMesh mesh, float maxError)
    {
        var work = new Collapses(mesh);
        work.Run(maxError, sculpt);
        return work.Result(sculpt, mesh.CellSize);
    }

    private sealed class Collapses
    {
        private readonly Vector3[] _p, _n;
        private readonly float _cell;
        private readonly PlaneQuadric[] _q;
        private readonly int[] _tri;
        private readonly bool[] _triDead;
        private readonly bool[] _dead;
        private readonly int[] _stamp;
        // Scratch for the rings of corners round a vertex: a mark per corner instead of a set per question.
        private readonly int[] _mark;
        private int _marking;
        private readonly List<int> _ringA = new(16), _ringB = new(16);
        // The starting corners each corner now stands for.
        private readonly List<Vector3>[] _merged;
        private readonly List<int>[] _around;
        private readonly PriorityQueue<(int A, int B, int StampA, int StampB, Vector3 To), double> _queue = new();

        public Collapses(SculptMesh mesh)
        {
            int n = mesh.Positions.Length;
            _p = (Vector3[])mesh.Positions.Clone();
            _n = (Vector3[])mesh.Normals.Clone();
            _cell = mesh.CellSize;
            _q = new PlaneQuadric[n];
            _tri = mesh.Indices.Select(i => (int)i).ToArray();
            _triDead = new bool[_tri.Length / 3];
            _dead = new bool[n];
            _stamp = new int[n];
            _mark = new int[n];
            _merged = mesh.Positions.Select(p => new List<Vector3> { p }).ToArray();
            _around = new List<int>[n];
            for (int v = 0; v < n; v++) _around[v] = new List<int>(8);
            for (int t = 0; t < _triDead.Length; t++)
            {
                var plane = PlaneQuadric.OfPlane(_p[_tri[3 * t]], _p[_tri[3 * t + 1]], _p[_tri[3 * t + 2]]);
                for (int k = 0; k < 3; k++)
                {
                    _q[_tri[3 * t + k]].Add(plane);
                    _around[_tri[3 * t + k]].Add(t);
                }
            }
            for (int t = 0; t < _triDead.Length; t++)
                for (int k = 0; k < 3; k++)
                {
                    int a = _tri[3 * t + k], b = _tri[3 * t + (k + 1) % 3];
                    if (a < b) Offer(a, b);
                }
        }

        // Cheapest first by the quadrics; a collapse is taken only if the triangles it leaves lie on the sculpt's surface
        // within the bound, measured by the sculpt itself at their middles and along their moved edges.
        public void Run(float bound, Sculpt sculpt)
        {
            while (_queue.TryDequeue(out var c, out _))
            {
                if (_dead[c.A] || _dead[c.B] || _stamp[c.A] != c.StampA || _stamp[c.B] != c.StampB) continue;
                var to = OnSurface(sculpt, c.To);
                if (!Manifold(c.A, c.B) || Folds(c.A, c.B, to) || Folds(c.B, c.A, to)) continue;
                var normal = SculptMesher.Gradient(sculpt, to + sculpt.Centre, _cell * 0.5f);
                if (Strays(sculpt, c.A, c.B, to, normal, bound) || Strays(sculpt, c.B, c.A, to, normal, bound)) continue;
                if (LosesShape(c.A, c.B, to, bound)) continue;
                Collapse(c.A, c.B, to);
                _n[c.A] = normal;
            }
        }

        // The other way round: every corner the mesh started with that the two ends stand for must lie within the bound
        // of the triangles left round the new corner, or a spike (a crown's point, a claw) would be flattened away while
        // the flattened surface still lay on the sculpt.
        private bool LosesShape(int a, int b, Vector3 to, float bound)
        {
            float most = bound * bound;
            foreach (var list in (ReadOnlySpan<List<Vector3>>)[_merged[a], _merged[b]])
                foreach (var q in list)
                {
                    float nearest = float.MaxValue;
                    foreach (int end in (ReadOnlySpan<int>)[a, b])
                        foreach (int t in _around[end])
                        {
                            int i0 = _tri[3 * t], i1 = _tri[3 * t + 1], i2 = _tri[3 * t + 2];
                            bool hasA = i0 == a || i1 == a || i2 == a, hasB = i0 == b || i1 == b || i2 == b;
                            if (hasA && hasB) continue;
                            Vector3 P(int i) => i == a || i == b ? to : _p[i];
                            nearest = MathF.Min(nearest, SquaredDistanceToTriangle(q, P(i0), P(i1), P(i2)));
                        }
                    if (nearest > most) return true;
                }
            return false;
        }

        private static float SquaredDistanceToTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
        {
            var ab = b - a;
            var ac = c - a;
            var ap = p - a;
            float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
            if (d1 <= 0 && d2 <= 0) return ap.LengthSquared();
            var bp = p - b;
            float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
            if (d3 >= 0 && d4 <= d3) return bp.LengthSquared();
            float vc = d1 * d4 - d3 * d2;
            if (vc <= 0 && d1 >= 0 && d3 <= 0) return (ap - ab * (d1 / (d1 - d3))).LengthSquared();
            var cp = p - c;
            float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
            if (d6 >= 0 && d5 <= d6) return cp.LengthSquared();
            float vb = d5 * d2 - d1 * d6;
            if (vb <= 0 && d2 >= 0 && d6 <= 0) return (ap - ac * (d2 / (d2 - d6))).LengthSquared();
            float va = d3 * d6 - d5 * d4;
            if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return (bp - (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)))).LengthSquared();
            float denom = 1f / (va + vb + vc);
            float v = vb * denom, w = vc * denom;
            return (ap - ab * v - ac * w).LengthSquared();
        }

        // The cosine between a triangle's facing and the mean of its corners' normals.
        private static float Faces(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
        {
            var face = Vector3.Cross(b - a, c - a);
            var normals = na + nb + nc;
            return Vector3.Dot(face, normals) / MathF.Max(face.Length() * normals.Length(), 1e-12f);
        }

        private bool Strays(Sculpt sculpt, int moved, int other, Vector3 to, Vector3 toNormal, float bound)
        {
            var centre = sculpt.Centre;
            bool Off(Vector3 p) => MathF.Abs(sculpt.Distance(p + centre)) > bound;
            foreach (int t in _around[moved])
            {
                int i0 = _tri[3 * t], i1 = _tri[3 * t + 1], i2 = _tri[3 * t + 2];
                if (i0 == other || i1 == other || i2 == other) continue;
                Vector3 P(int i) => i == moved ? to : _p[i];
                Vector3 a = P(i0), b = P(i1), c = P(i2), middle = (a + b + c) / 3f;
                // The edge across from the moved corner stays where it was: only the two that move are measured.
                if (Off(middle) || (i2 != moved && Off((a + b) * 0.5f)) || (i0 != moved && Off((b + c) * 0.5f))
                    || (i1 != moved && Off((c + a) * 0.5f))) return true;
                // A triangle bridging a crease (arm to flank) or wrapped round a thin limb lies near the surface yet
                // faces across it: its corners' normals, which light it, must agree with the way it faces.
                Vector3 N(int i) => i == moved ? toNormal : _n[i];
                // The grid's own folds in a crease are left to go, not kept by refusing every collapse near them.
                if (Faces(a, b, c, N(i0), N(i1), N(i2)) < LeastFacingCosine
                    && Faces(_p[i0], _p[i1], _p[i2], _n[i0], _n[i1], _n[i2]) >= LeastFacingCosine) return true;
            }
            return false;
        }

        public SculptMesh Result(Sculpt sculpt, float cell)
        {
            var index = new int[_p.Length];
            Array.Fill(index, -1);
            var positions = new List<Vector3>();
            var indices = new List<ushort>();
            for (int t = 0; t < _triDead.Length; t++)
            {
                if (_triDead[t]) continue;
                for (int k = 0; k < 3; k++)
                {
                    int v = _tri[3 * t + k];
                    if (index[v] < 0)
                    {
                        index[v] = positions.Count;
                        positions.Add(_p[v]);
                    }
                    indices.Add((ushort)index[v]);
                }
            }
            var normals = new Vector3[positions.Count];
            var colors = new Color[positions.Count];
            for (int v = 0; v < positions.Count; v++)
                (normals[v], colors[v]) = SculptMesher.Shade(sculpt, positions[v] + sculpt.Centre, cell);
            return new SculptMesh(positions.ToArray(), normals, colors, indices.ToArray(), cell);
        }

        // The cheapest of the two ends and the middle: a closed form would need a solve that flat stretches make singular.
        private void Offer(int a, int b)
        {
            var q = _q[a].Plus(_q[b]);
            var mid = (_p[a] + _p[b]) * 0.5f;
            double ea = q.Error(_p[a]), eb = q.Error(_p[b]), em = q.Error(mid);
            var (to, cost) = em <= ea && em <= eb ? (mid, em) : ea <= eb ? (_p[a], ea) : (_p[b], eb);
            _queue.Enqueue((a, b, _stamp[a], _stamp[b], to), cost);
        }

        private static Vector3 OnSurface(Sculpt sculpt, Vector3 p)
        {
            var at = p + sculpt.Centre;
            var n = SculptMesher.Gradient(sculpt, at, 0.005f);
            return at - n * sculpt.Distance(at) - sculpt.Centre;
        }

        // An edge of a closed surface has exactly two neighbours in common at its ends; more, and collapsing it pinches the surface.
        private bool Manifold(int a, int b)
        {
            Neighbours(a, _ringA);
            Neighbours(b, _ringB);
            int mark = ++_marking;
            foreach (int x in _ringA) _mark[x] = mark;
            int shared = 0;
            foreach (int x in _ringB)
                if (x != a && _mark[x] == mark) shared++;
            return shared == 2;
        }

        // The corners that share a triangle with `v`, each once, into `into`.
        private void Neighbours(int v, List<int> into)
        {
            into.Clear();
            int mark = ++_marking;
            foreach (int t in _around[v])
                for (int k = 0; k < 3; k++)
                {
                    int x = _tri[3 * t + k];
                    if (x == v || _mark[x] == mark) continue;
                    _mark[x] = mark;
                    into.Add(x);
                }
        }

        // True when moving `moved` to `to` turns a triangle that survives the collapse over, or flattens it to nothing.
        private bool Folds(int moved, int other, Vector3 to)
        {
            foreach (int t in _around[moved])
            {
                int i0 = _tri[3 * t], i1 = _tri[3 * t + 1], i2 = _tri[3 * t + 2];
                if (i0 == other || i1 == other || i2 == other) continue;
                var before = Vector3.Cross(_p[i1] - _p[i0], _p[i2] - _p[i0]);
                Vector3 P(int i) => i == moved ? to : _p[i];
                var after = Vector3.Cross(P(i1) - P(i0), P(i2) - P(i0));
                float lb = before.Length(), la = after.Length();
                if (la < 1e-10f || lb < 1e-10f || Vector3.Dot(before, after) < LeastTurnCosine * lb * la) return true;
            }
            return false;
        }

        private void Collapse(int a, int b, Vector3 to)
        {
            _p[a] = to;
            _merged[a].AddRange(_merged[b]);
            _merged[b].Clear();
            _q[a] = _q[a].Plus(_q[b]);
            _dead[b] = true;
            foreach (int t in _around[b].ToArray())
            {
                if (_triDead[t]) continue;
                bool hasA = _tri[3 * t] == a || _tri[3 * t + 1] == a || _tri[3 * t + 2] == a;
                if (hasA)
                {
                    _triDead[t] = true;
                    for (int k = 0; k < 3; k++) _around[_tri[3 * t + k]].Remove(t);
                    continue;
                }
                for (int k = 0; k < 3; k++)
                    if (_tri[3 * t + k] == b) _tri[3 * t + k] = a;
                _around[a].Add(t);
            }
            _around[b].Clear();
            _stamp[a]++;
            Neighbours(a, _ringA);
            foreach (int x in _ringA)
            {
                _stamp[x]++;
                Neighbours(x, _ringB);
                foreach (int y in _ringB)
                    if (!_dead[y]) Offer(Math.Min(x, y), Math.Max(x, y));
            }
        }
    }
}
