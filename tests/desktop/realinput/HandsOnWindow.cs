// The shipped game in a real window with real X events for hands: clicks land where the screen shows a button.
using Hollowfield.Platform.Storage;
using Raylib_cs;
using Xunit;

namespace Hollowfield.Tests.Desktop.RealInput;

/// <summary>
/// <see cref="ScreenWorld"/> driven only through the X server. raylib reads the events at the end of a frame, so
/// each gesture is followed by three frames: the one that reads it, the one whose game sees it, and one more for
/// what it opened to take the focus.
/// </summary>
internal sealed class HandsOnWindow : IDisposable
{
    public HandsOnWindow(int scene, MemoryPreferences prefs)
    {
        Hands = XHands.Open(out string? why) ?? throw new InvalidOperationException(why);
        Screen = new ScreenWorld(scene, prefs);
        Screen.Frames(3);
    }

    public ScreenWorld Screen { get; }
    public XHands Hands { get; }

    public void Frames(int n) => Screen.Frames(n);

    /// <summary>Frames for <paramref name="seconds"/> of game time.</summary>
    public void Seconds(float seconds) => Screen.Frames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Puts the pointer on the middle of the object at <paramref name="path"/>.</summary>
    public void PointAt(string path)
    {
        var b = Screen.Bounds(path);
        var window = Raylib.GetWindowPosition();
        Hands.MoveTo((int)(window.X + b.Center.X), (int)(window.Y + b.Center.Y));
        Frames(2);
    }

    /// <summary>Clicks the object at <paramref name="path"/>, the button held for <paramref name="holdMs"/> (0: down and up together).</summary>
    public void Click(string path, int holdMs)
    {
        PointAt(path);
        if (holdMs == 0) Hands.Click();
        else Hold(holdMs);
        Frames(3);
    }

    /// <summary>Holds the left button while frames run for <paramref name="ms"/> of wall time, as a finger does.</summary>
    public void Hold(int ms)
    {
        Hands.Press();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        do Frames(1); while (clock.ElapsedMilliseconds < ms);
        Hands.Release();
    }

    /// <summary>Taps a key (down and up together) and lets the game see it.</summary>
    public void Key(string key)
    {
        Hands.Tap(key);
        Frames(3);
    }

    public void Dispose()
    {
        Screen.Dispose();
        Hands.Dispose();
    }
}

/// <summary>A window test that needs XTEST on the display; skipped with the reason where there is none.</summary>
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay || !OperatingSystem.IsLinux())
        {
            Skip = "real X input needs Linux and a display: run the tests through tools/test.sh, which starts Xvfb.";
            return;
        }
        if (!XHands.Available(out string? why)) Skip = $"real X input is not available: {why}.";
    }
}
