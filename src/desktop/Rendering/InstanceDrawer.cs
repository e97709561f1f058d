// Instanced drawing with one instance buffer per pass, uploaded once: software GL stalls when a buffer
// that queued draws still read is replaced, which raylib's own instanced draw does on every call.
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>Draws meshes many times from instance matrices laid out in one buffer. Needs a window; main thread only.</summary>
internal sealed unsafe class InstanceDrawer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;
    private readonly List<(uint Id, int Capacity)> _buffers = new();
    private uint _current;

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlSetVertexAttributeDivisor(uint index, int divisor);

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlDrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);

    /// <summary>Uploads the matrices (raylib layout) of pass <paramref name="pass"/>; later draws in the pass index into them.</summary>
    public void Upload(int pass, ReadOnlySpan<Matrix4x4> matrices)
    {
        while (_buffers.Count <= pass) _buffers.Add((0, 0));
        var (id, capacity) = _buffers[pass];
        int bytes = Math.Max(matrices.Length, 1) * MatrixBytes;
        fixed (Matrix4x4* p = matrices)
        {
            if (id == 0 || bytes > capacity)
            {
                if (id != 0) Rlgl.UnloadVertexBuffer(id);
                capacity = Math.Max(bytes * 2, 256 * MatrixBytes);
                id = Rlgl.LoadVertexBuffer(null, capacity, true);
                _buffers[pass] = (id, capacity);
            }
            if (matrices.Length > 0) Rlgl.UpdateVertexBuffer(id, p, matrices.Length * MatrixBytes, 0);
        }
        _current = id;
    }

    /// <summary>Draws <paramref name="count"/> copies of <paramref name="mesh"/> from instance <paramref name="first"/> on.
    /// The shader must be enabled with its uniforms set.</summary>
    public void Draw(Mesh mesh, int instanceLocation, int first, int count)
    {
        if (count <= 0 || !Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.EnableVertexBuffer(_current);
        for (uint i = 0; i < 4; i++)
        {
            uint slot = (uint)instanceLocation + i;
            Rlgl.SetVertexAttribute(slot, 4, GlFloat, false, MatrixBytes, first * MatrixBytes + (int)i * 16);
            Rlgl.EnableVertexAttribute(slot);
            rlSetVertexAttributeDivisor(slot, 1);
        }
        rlDrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        foreach (var (id, _) in _buffers)
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
        _buffers.Clear();
    }
}
