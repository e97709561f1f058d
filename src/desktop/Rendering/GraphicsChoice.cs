// Which look the renderer draws: the player's Graphics setting, with Auto settled by the GL renderer in use.
using System.Runtime.InteropServices;
using Hollowfield.Platform.Settings;

namespace Hollowfield.Desktop.Rendering;

/// <summary>High or Low for this frame. Asks GL for its renderer's name once, after the window opened; main thread only.</summary>
internal static unsafe class GraphicsChoice
{
    private const uint GlRenderer = 0x1F01;
    private static readonly string[] Libraries =
        ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    // Renderers that shade on the processor: there a shadow map costs more than the frame has to give.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "gdi generic"];

    private static string? _renderer;

    /// <summary>The GL renderer's name as the driver gives it ("" when it cannot be asked).</summary>
    public static string RendererName => _renderer ??= AskRenderer();

    /// <summary>True when <paramref name="renderer"/> names a renderer that draws in software.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Whether <paramref name="setting"/> (a <see cref="GraphicsLevel"/>) draws High on this renderer.</summary>
    public static bool High(int setting, bool softwareRenderer) =>
        setting == GraphicsLevel.High || setting == GraphicsLevel.Auto && !softwareRenderer;

    /// <summary>Whether this frame draws High: the player's setting (Auto when the world has none) on this GL.</summary>
    public static bool High(PlayerSettings? settings)
    {
        int setting = settings?.Get(Setting.Graphics) ?? GraphicsLevel.Auto;
        return setting != GraphicsLevel.Low && High(setting, SoftwareHere);
    }

    // A renderer that will not say its name is taken for software: Low is the look every machine can draw.
    private static bool SoftwareHere => RendererName is var name && (name.Length == 0 || IsSoftware(name));

    /// <summary>"Auto (High)" or "Auto (Low)" for the Graphics setting at Auto, so the player sees what it chose; null otherwise.</summary>
    public static string? Describe(SettingInfo s, int value)
    {
        if (s != Setting.Graphics || value != GraphicsLevel.Auto) return null;
        return SoftwareHere ? "Auto (Low)" : "Auto (High)";
    }

    private static string AskRenderer()
    {
        foreach (var library in Libraries)
        {
            if (!NativeLibrary.TryLoad(library, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var f)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)f)(GlRenderer);
            return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        return "";
    }
}
