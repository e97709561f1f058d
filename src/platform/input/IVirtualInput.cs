// What game code reads: named axes, buttons and keys with this frame's edges, and the pointer.
using System.Numerics;

namespace Hollowfield.Platform.Input;

/// <summary>
/// The game's only view of its controls. State is sampled once at the start of each frame and stays
/// fixed for the whole frame: "pressed" and "released" are true for exactly one frame, in the frame
/// step and in every fixed step of that frame, including frames that run no fixed step (paused).
/// Unknown names read as 0 or false. Main thread only.
/// </summary>
public interface IVirtualInput
{
    /// <summary>Value of an axis this frame; the stick axes lie in −1…1, look axes are unbounded.</summary>
    float Axis(string name);

    /// <summary>True while the button is held.</summary>
    bool IsHeld(string button);

    /// <summary>True in the frame in which the button went down.</summary>
    bool WasPressed(string button);

    /// <summary>True in the frame in which the button came up.</summary>
    bool WasReleased(string button);

    /// <summary>True while <paramref name="key"/> is held this frame.</summary>
    bool IsKeyHeld(Key key);
    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    bool WasKeyPressed(Key key);
    /// <summary>True in the frame <paramref name="key"/> came up.</summary>
    bool WasKeyReleased(Key key);

    /// <summary>The primary pointer (mouse, or the first touch).</summary>
    PointerState Pointer { get; }

    /// <summary>Every pointer contact this frame (mouse and touches), by id.</summary>
    IReadOnlyList<PointerContact> Contacts { get; }

    /// <summary>Frames sampled so far.</summary>
    long FrameCount { get; }

    /// <summary>Adds a source, polled from the next frame in its <see cref="IInputSource.Order"/>.</summary>
    void AddSource(IInputSource source);
    /// <summary>Removes a source.</summary>
    void RemoveSource(IInputSource source);
}

/// <summary>The primary pointer this frame, in screen pixels (origin top left, y down). <see cref="OverUi"/>: it lies
/// over a UI element that stops presses, or its press went to a UI control, so the press was meant for the UI.</summary>
public readonly record struct PointerState(Vector2 Position, bool IsHeld, bool WasPressed, bool WasReleased, bool OverUi = false);

/// <summary>One pointer as a source reports it. <see cref="Tapped"/>: went down and up again since the last poll.</summary>
public readonly record struct PointerContact(int Id, Vector2 Position, bool IsHeld, bool Tapped = false);
