// Vertex data of the procedural shapes and the terrain, built in C# so winding and sizes are ours.
using System.Numerics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Desktop.Rendering;

/// <summary>Triangles of one mesh: positions, normals and texture coordinates per vertex, 16-bit indices.</summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<ushort> Indices = new();

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(Vector3.Normalize(n));
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A triangle given counter-clockwise as seen from outside in a right-handed reading of the
    /// coordinates; stored reversed, because the view's Z flip turns our left-handed world right-handed.</summary>
    public void Triangle(int a, int b, int c)
    {
        Indices.Add(checked((ushort)a));
        Indices.Add(checked((ushort)c));
        Indices.Add(checked((ushort)b));
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}

/// <summary>Unit-size shapes matching <see cref="MeshShape"/>'s documented sizes.</summary>
internal static class ShapeMeshes
{
    // Low enough for software GL, whose vertex stage runs on one thread; fog and soft light hide the facets. Each
    // coarser step sags about as far inside its arc at the largest size it is drawn at as the step before.
    private static readonly (int Segments, int Rings)[] Steps = [(12, 6), (7, 4), (5, 4)];

    /// <summary>The bounding radius of a unit cube, which a unit sphere is culled and switched by.</summary>
    public const float SphereBound = 0.87f;

    /// <summary>
    /// The detail <paramref name="shape"/> placed by <paramref name="world"/> needs seen from <paramref name="eye"/>:
    /// <see cref="ShapeDetail.Coarse"/> when it is round and its curved section spans under <paramref name="coarseBelow"/>
    /// radians per metre of distance, <see cref="ShapeDetail.Tiny"/> under half that. Facets show along that section,
    /// so its size decides: a limb close by is long on screen yet only a few pixels thick. A sphere switches where its
    /// bounding size always made it switch.
    /// </summary>
    public static ShapeDetail DetailFor(MeshShape shape, in Matrix4x4 world, Vector3 eye, float coarseBelow)
    {
        if (shape is not (MeshShape.Sphere or MeshShape.Capsule or MeshShape.Cylinder or MeshShape.Cone)) return ShapeDetail.Fine;
        // Round shapes turn about their Y axis, so X and Z span the section; a sphere is round every way.
        float section = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        if (shape == MeshShape.Sphere) section = MathF.Max(section, new Vector3(world.M21, world.M22, world.M23).LengthSquared());
        float size = SphereBound * MathF.Sqrt(section), limit = Vector3.Distance(world.Translation, eye) * coarseBelow;
        return size * 2f < limit ? ShapeDetail.Tiny : size < limit ? ShapeDetail.Coarse : ShapeDetail.Fine;
    }

    /// <summary>A unit shape at <paramref name="detail"/> (boxes and planes have one mesh at every detail).</summary>
    public static MeshData Build(MeshShape shape, ShapeDetail detail = ShapeDetail.Fine)
    {
        var (seg, rings) = Steps[(int)detail];
        return shape switch
        {
            MeshShape.Box => Box(),
            MeshShape.Bevel => BevelMesh.Build(),
            MeshShape.Sphere => Sphere(seg, rings),
            MeshShape.Capsule => Capsule(seg, rings),
            MeshShape.Cylinder => Cylinder(seg),
            MeshShape.Cone => Cone(seg),
            MeshShape.Plane => Plane(),
            _ => throw new ArgumentException($"{shape} is not a unit shape"),
        };
    }

    private static MeshData Box()
    {
        var m = new MeshData();
        // Each face: outward normal, and two axes spanning it so that u × v = normal.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * 0.5f;
            int a = m.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int b = m.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int d = m.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int e = m.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            m.Quad(a, b, d, e);
        }
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        int a = m.Add(new(-0.5f, 0, 0.5f), Vector3.UnitY, new(0, 0));
        int b = m.Add(new(0.5f, 0, 0.5f), Vector3.UnitY, new(1, 0));
        int c = m.Add(new(0.5f, 0, -0.5f), Vector3.UnitY, new(1, 1));
        int d = m.Add(new(-0.5f, 0, -0.5f), Vector3.UnitY, new(0, 1));
        m.Quad(a, b, c, d);
        return m;
    }

    private static MeshData Sphere(int seg, int rings)
    {
        var m = new MeshData();
        AddLatLong(m, 0.5f, 0f, 0f, MathF.PI, rings, seg);
        return m;
    }

    private static MeshData Capsule(int seg, int rings)
    {
        var m = new MeshData();
        AddLatLong(m, 0.5f, 0.5f, 0f, MathF.PI / 2, rings / 2, seg);         // top cap
        AddTube(m, 0.5f, 0.5f, -0.5f, seg);
        AddLatLong(m, 0.5f, -0.5f, MathF.PI / 2, MathF.PI, rings / 2, seg);  // bottom cap
        return m;
    }

    private static MeshData Cylinder(int seg)
    {
        var m = new MeshData();
        AddTube(m, 0.5f, 0.5f, -0.5f, seg);
        AddDisc(m, 0.5f, 0.5f, up: true, seg);
        AddDisc(m, 0.5f, -0.5f, up: false, seg);
        return m;
    }

    private static MeshData Cone(int Segments)
    {
        var m = new MeshData();
        const float r = 0.5f, h = 1f;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments, am = (a0 + a1) / 2;
            static Vector3 Side(float a) => Vector3.Normalize(new Vector3(MathF.Cos(a) * h, r, MathF.Sin(a) * h));
            int p0 = m.Add(new(MathF.Cos(a0) * r, -0.5f, MathF.Sin(a0) * r), Side(a0), new(i / (float)Segments, 1));
            int p1 = m.Add(new(MathF.Cos(a1) * r, -0.5f, MathF.Sin(a1) * r), Side(a1), new((i + 1) / (float)Segments, 1));
            int tip = m.Add(new(0, 0.5f, 0), Side(am), new((i + 0.5f) / Segments, 0));
            m.Triangle(p0, tip, p1);
        }
        AddDisc(m, r, -0.5f, up: false, Segments);
        return m;
    }

    /// <summary>A band of a sphere of radius r centred at height cy, from polar angle t0 to t1 (0 = top).</summary>
    private static void AddLatLong(MeshData m, float r, float cy, float t0, float t1, int rings, int Segments)
    {
        int first = m.Positions.Count;
        for (int y = 0; y <= rings; y++)
        {
            float t = t0 + (t1 - t0) * y / rings;
            for (int x = 0; x <= Segments; x++)
            {
                float p = x * MathF.Tau / Segments;
                var n = new Vector3(MathF.Sin(t) * MathF.Cos(p), MathF.Cos(t), MathF.Sin(t) * MathF.Sin(p));
                m.Add(n * r + new Vector3(0, cy, 0), n, new(x / (float)Segments, y / (float)rings));
            }
        }
        for (int y = 0; y < rings; y++)
            for (int x = 0; x < Segments; x++)
            {
                int a = first + y * (Segments + 1) + x, b = a + 1, c = a + Segments + 1, d = c + 1;
                m.Quad(a, b, d, c);
            }
    }

    private static void AddTube(MeshData m, float r, float top, float bottom, int Segments)
    {
        int first = m.Positions.Count;
        for (int x = 0; x <= Segments; x++)
        {
            float p = x * MathF.Tau / Segments;
            var n = new Vector3(MathF.Cos(p), 0, MathF.Sin(p));
            m.Add(n * r + new Vector3(0, top, 0), n, new(x / (float)Segments, 0));
            m.Add(n * r + new Vector3(0, bottom, 0), n, new(x / (float)Segments, 1));
        }
        for (int x = 0; x < Segments; x++)
        {
            int a = first + x * 2, b = a + 1, c = a + 2, d = a + 3;
            m.Quad(a, c, d, b);
        }
    }

    private static void AddDisc(MeshData m, float r, float y, bool up, int Segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = m.Add(new(0, y, 0), n, new(0.5f, 0.5f));
        int first = m.Positions.Count;
        for (int x = 0; x <= Segments; x++)
        {
            float p = x * MathF.Tau / Segments;
            m.Add(new(MathF.Cos(p) * r, y, MathF.Sin(p) * r), n, new(0.5f + MathF.Cos(p) / 2, 0.5f + MathF.Sin(p) / 2));
        }
        for (int x = 0; x < Segments; x++)
        {
            if (up) m.Triangle(centre, first + x + 1, first + x);
            else m.Triangle(centre, first + x, first + x + 1);
        }
    }

    /// <summary>A sculpt's mesh in the same winding and layout as the unit shapes (its colours stay with the sculpt).</summary>
    public static MeshData Sculpted(SculptMesh sculpt)
    {
        var m = new MeshData();
        for (int i = 0; i < sculpt.Positions.Length; i++) m.Add(sculpt.Positions[i], sculpt.Normals[i], default);
        for (int i = 0; i < sculpt.Indices.Length; i += 3) m.Triangle(sculpt.Indices[i], sculpt.Indices[i + 1], sculpt.Indices[i + 2]);
        return m;
    }

    /// <summary>Ground grid of <see cref="TerrainShape.cells"/>² cells with smooth normals from the height function.</summary>
    public static MeshData Terrain(TerrainShape t)
    {
        int cells = Math.Clamp(t.cells, 1, 250);
        float step = t.size / cells, half = t.size / 2;
        var m = new MeshData();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float px = -half + x * step, pz = -half + z * step;
                float e = step * 0.5f;
                var n = new Vector3(t.HeightAt(px - e, pz) - t.HeightAt(px + e, pz), 2 * e, t.HeightAt(px, pz - e) - t.HeightAt(px, pz + e));
                m.Add(new(px, t.HeightAt(px, pz), pz), n, new(x / (float)cells, z / (float)cells));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                m.Quad(a, c, d, b);
            }
        return m;
    }
}

/// <summary>How finely a round shape is cut into triangles.</summary>
internal enum ShapeDetail
{
    /// <summary>Large on screen.</summary>
    Fine,
    /// <summary>Under about 23 pixels of radius.</summary>
    Coarse,
    /// <summary>Under about 12 pixels of radius.</summary>
    Tiny,
}
