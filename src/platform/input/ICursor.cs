// The mouse cursor: locked and hidden for looking around, or free and shown for menus.
namespace Hollowfield.Platform.Input;

/// <summary>
/// Cursor state of the window. A device may refuse to lock (no window focus, a touch screen, a
/// browser without permission); callers read <see cref="IsLocked"/> rather than assume. Main thread.
/// </summary>
public interface ICursor
{
    /// <summary>True while the cursor is captured by the window.</summary>
    bool IsLocked { get; }

    /// <summary>True while the pointer is drawn.</summary>
    bool IsVisible { get; }

    /// <summary>Asks to capture and hide the cursor; returns false when the device refuses (the cursor stays free).</summary>
    bool LockAndHide();

    /// <summary>Releases and shows the cursor. Always succeeds.</summary>
    void FreeAndShow();
}

/// <summary>The cursor with no window: records the state it was asked for, and refuses locks while <see cref="CanLock"/> is false.</summary>
public sealed class HeadlessCursor : ICursor
{
    /// <inheritdoc/>
    public bool IsLocked { get; private set; }

    /// <inheritdoc/>
    public bool IsVisible { get; private set; } = true;

    /// <summary>Whether lock requests succeed (false stands in for a device that cannot lock).</summary>
    public bool CanLock { get; set; } = true;

    /// <summary>Lock requests refused so far.</summary>
    public int Refusals { get; private set; }

    /// <inheritdoc/>
    public bool LockAndHide()
    {
        if (!CanLock)
        {
            Refusals++;
            FreeAndShow();
            return false;
        }
        IsLocked = true;
        IsVisible = false;
        return true;
    }

    /// <inheritdoc/>
    public void FreeAndShow()
    {
        IsLocked = false;
        IsVisible = true;
    }
}
