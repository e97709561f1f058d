// Hands queued GL work to the driver early. A software rasteriser (llvmpipe) starts shading only when it is
// flushed, so a frame flushed once at the swap shades nothing while the main thread is still submitting.
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>glFlush and glFinish, which raylib does not expose. Needs a window; main thread only.</summary>
internal static unsafe class GlQueue
{
    private static readonly string[] Libraries =
        ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private static delegate* unmanaged<void> _flush, _finish;
    private static bool _looked;

    /// <summary>Starts drawing what has been submitted to GL so far, without waiting. raylib's batched shapes are
    /// not submitted: drawing them rebinds the shader, so only the caller knows when that is safe.</summary>
    public static void Flush()
    {
        Look();
        if (_flush != null) _flush();
    }

    /// <summary>Waits until everything submitted so far is drawn (benchmarks); false when the driver has no glFinish.</summary>
    public static bool Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Look();
        if (_finish == null) return false;
        _finish();
        return true;
    }

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var f)) _flush = (delegate* unmanaged<void>)f;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var g)) _finish = (delegate* unmanaged<void>)g;
            if (_flush != null) return;
        }
    }
}
