// The cursor service over raylib: captured and hidden for looking around, free for menus and panels.
using Hollowfield.Platform.Input;
using Raylib_cs;

namespace Hollowfield.Desktop.Input;

/// <summary>
/// Refuses to capture the cursor unless <see cref="LockAllowed"/> (the window sets it while the game is being
/// played), so a click on a menu or outcome panel never hides the pointer. Main thread only.
/// </summary>
internal sealed class RaylibCursor : ICursor
{
    private readonly DeviceMapper _mapper;

    public RaylibCursor(DeviceMapper mapper) => _mapper = mapper;

    public bool LockAllowed { get; set; }

    public bool IsLocked { get; private set; }

    public bool IsVisible => !IsLocked;

    public bool LockAndHide()
    {
        if (!LockAllowed)
        {
            FreeAndShow();
            return false;
        }
        if (IsLocked) return true;
        Raylib.DisableCursor();
        IsLocked = true;
        _mapper.CursorJustLocked();
        return true;
    }

    public void FreeAndShow()
    {
        if (!IsLocked) return;
        Raylib.EnableCursor();
        IsLocked = false;
        _mapper.CursorJustFreed();
    }
}
