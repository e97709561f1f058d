// Keeps the game's hands off the input while a full-screen ad is up, and lets the pointer press its close control.
using System.Numerics;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Platform.Ads;

/// <summary>
/// An input source polled after the devices, bots and recorder but before the UI. While the screen is
/// covered it wipes the frame, so neither the UI nor the game sees a key, button, axis or pointer, and a
/// press of the first pointer on the close control closes the ad.
/// </summary>
internal sealed class AdScreenGuard(SimulatedAdNetwork network, IUi? ui) : IInputSource
{
    private bool _wasHeld;

    public int Order => InputSourceOrder.Ui - 50;

    public void Poll(InputFrame frame)
    {
        var contacts = frame.Contacts;
        bool held = contacts.Count > 0 && contacts[0].IsHeld;
        bool pressed = contacts.Count > 0 && (contacts[0].Tapped || (held && !_wasHeld));
        _wasHeld = held;
        if (!network.CoversScreen) return;
        if (pressed)
        {
            var screen = ui?.ScreenSize ?? new Vector2(1280, 720);
            network.PressAt(contacts[0].Position, screen, SimulatedAdNetwork.ScaleFor(screen));
        }
        frame.Clear();
    }
}
