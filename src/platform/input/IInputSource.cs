// Something that feeds the virtual input once per frame: a device, the on-screen controls, a test, a bot, a replay.
namespace Hollowfield.Platform.Input;

/// <summary>
/// Polled by <see cref="IVirtualInput"/> at the start of every frame, in rising <see cref="Order"/>.
/// Each source adds what it sees into the shared <see cref="InputFrame"/>; a source may also read what
/// earlier sources wrote (a recorder placed after the devices captures exactly what they produced).
/// </summary>
public interface IInputSource
{
    /// <summary>Poll position; see <see cref="InputSourceOrder"/>.</summary>
    int Order { get; }

    /// <summary>Adds this source's axes, buttons, keys and pointer contacts for the frame. Main thread.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Customary poll positions.</summary>
public static class InputSourceOrder
{
    /// <summary>Keyboard, mouse, gamepad, touch.</summary>
    public const int Devices = 0;

    /// <summary>Tests, the autoplay bot, replays.</summary>
    public const int Scripted = 100;

    /// <summary>A recorder of everything above.</summary>
    public const int Recorder = 900;

    /// <summary>The UI: routes the merged pointers to the canvases; the on-screen controls add their values here.</summary>
    public const int Ui = 1000;
}
