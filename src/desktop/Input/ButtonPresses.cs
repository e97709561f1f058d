// What one frame shows of a button whose presses were counted between polls: every click becomes a press.
namespace Hollowfield.Desktop.Input;

/// <summary>
/// Turns a button's state at the poll and the presses counted since the last one into held or tapped for one
/// frame. A click that went down and up between polls shows as a tap; clicks that came faster than frames wait
/// their turn, one a frame; a held button let go and pressed again between polls shows one frame up before the
/// new hold, so the game sees the second press.
/// </summary>
internal struct ButtonPresses
{
    /// <summary>Clicks kept waiting at most: a burst beyond it is one the player cannot have meant.</summary>
    public const int MaxWaiting = 4;

    private int _waiting;
    private bool _gapFirst, _shownHeld;

    /// <param name="heldNow">The button is down at this poll.</param>
    /// <param name="presses">Presses counted since the last poll.</param>
    public (bool Held, bool Tapped) Next(bool heldNow, int presses)
    {
        if (presses > 0)
        {
            // The press that is still down is the hold; any before it were whole clicks.
            int clicks = heldNow ? presses - 1 : presses;
            _waiting = Math.Min(MaxWaiting, _waiting + clicks);
            if (heldNow && _shownHeld && clicks == 0) _gapFirst = true;
        }
        (bool Held, bool Tapped) shown;
        if (_waiting > 0)
        {
            _waiting--;
            shown = (false, true);
        }
        else if (_gapFirst)
        {
            _gapFirst = false;
            shown = (false, false);
        }
        else shown = (heldNow, false);
        _shownHeld = shown.Held;
        return shown;
    }
}
