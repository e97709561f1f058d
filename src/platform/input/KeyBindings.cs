// Which keyboard key does what: the player's binding table, saved as preferences and read by the keyboard source.
using Hollowfield.Platform.Storage;

namespace Hollowfield.Platform.Input;

/// <summary>What a bound key feeds into the virtual input.</summary>
public enum BindingTarget
{
    /// <summary>Holds the virtual button <see cref="KeyAction.Output"/>.</summary>
    Button,
    /// <summary>Adds +1 to the axis <see cref="KeyAction.Output"/>.</summary>
    AxisPositive,
    /// <summary>Adds −1 to the axis <see cref="KeyAction.Output"/>.</summary>
    AxisNegative,
    /// <summary>Holds the virtual key <see cref="KeyAction.OutputKey"/> (the run key, the gun number keys).</summary>
    Key,
}

/// <summary>One rebindable keyboard action. <see cref="Name"/> is also the end of its preference key.</summary>
public sealed record KeyAction(string Name, string Label, Key DefaultKey, BindingTarget Target, string Output = "", Key OutputKey = Key.None);

/// <summary>Why a binding was refused, or that it was taken.</summary>
public enum BindResult
{
    /// <summary>The key now does the action.</summary>
    Bound,
    /// <summary>No action of that name.</summary>
    UnknownAction,
    /// <summary>The window or the menus keep that key.</summary>
    Reserved,
    /// <summary>The key already does another action.</summary>
    Conflict,
}

/// <summary>
/// The game's keyboard actions and the key each is bound to. A key serves at most one action; the keys the
/// window and the menus need (Escape, Enter, the arrows, F1–F12) cannot be bound. Each binding is saved
/// under "Bind" + the action's name as the key's <see cref="KeyCodes"/> number, only once the player changes
/// it. Virtual keys that actions produce (the run key, gun numbers) reach the game only through their
/// binding, so a key moved elsewhere stops doing its old job. Main thread only.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Start of every binding's preference key.</summary>
    public const string PrefPrefix = "Bind";

    private readonly IPreferences _prefs;
    private readonly KeyAction[] _actions;
    private readonly Key[] _keys;
    private readonly HashSet<Key> _outputKeys = new();

    /// <param name="prefs">Where the player's changes are saved.</param>
    /// <param name="actions">The game's actions with their first-run keys (<see cref="App.IGameSetup.KeyActions"/>).</param>
    public KeyBindings(IPreferences prefs, IReadOnlyList<KeyAction> actions)
    {
        _prefs = prefs;
        _actions = actions.ToArray();
        _keys = new Key[_actions.Length];
        foreach (var a in _actions) if (a.Target == BindingTarget.Key) _outputKeys.Add(a.OutputKey);
        Load();
    }

    /// <summary>Raised after any binding changed (one rebind, or a reset).</summary>
    public event Action? Changed;

    /// <summary>The actions, in the order the game gave them.</summary>
    public IReadOnlyList<KeyAction> Actions => _actions;

    /// <summary>The key bound to an action now; <see cref="Key.None"/> for an unknown or unbound action.</summary>
    public Key KeyFor(string action) => IndexOf(action) is var i and >= 0 ? _keys[i] : Key.None;

    /// <summary>The action bound to <paramref name="key"/>, or null.</summary>
    public KeyAction? ActionOn(Key key)
    {
        for (int i = 0; i < _keys.Length; i++) if (key != Key.None && _keys[i] == key) return _actions[i];
        return null;
    }

    /// <summary>Keys the window and menus keep for themselves.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Escape or Key.Enter or Key.Up or Key.Down or Key.Left or Key.Right
        || key is >= Key.F1 and <= Key.F12;

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> and saves it. Refused, changing nothing, when the
    /// key is reserved or already does another action (<paramref name="conflict"/> names that action).
    /// Binding an action to the key it already has succeeds and writes nothing.
    /// </summary>
    public BindResult TryBind(string action, Key key, out KeyAction? conflict)
    {
        conflict = null;
        int i = IndexOf(action);
        if (i < 0) return BindResult.UnknownAction;
        if (IsReserved(key) || KeyCodes.Code(key) == 0) return BindResult.Reserved;
        var other = ActionOn(key);
        if (other != null && other.Name != action)
        {
            conflict = other;
            return BindResult.Conflict;
        }
        if (_keys[i] == key) return BindResult.Bound;
        _keys[i] = key;
        _prefs.Write(PrefPrefix + action, KeyCodes.Code(key));
        Changed?.Invoke();
        return BindResult.Bound;
    }

    /// <summary>Every action back on its first-run key; saved bindings are overwritten, never deleted.</summary>
    public void ResetToDefaults()
    {
        for (int i = 0; i < _actions.Length; i++)
        {
            _keys[i] = _actions[i].DefaultKey;
            string pref = PrefPrefix + _actions[i].Name;
            if (_prefs.Exists(pref)) _prefs.Write(pref, KeyCodes.Code(_keys[i]));
        }
        Changed?.Invoke();
    }

    /// <summary>Whether a device source should pass a physical key on as itself: false for keys that only
    /// actions produce (see the class summary).</summary>
    public bool PassesRaw(Key key) => !_outputKeys.Contains(key);

    /// <summary>Feeds every action whose key is held (or was tapped since the last poll) into the frame.</summary>
    public void Feed(Func<Key, bool> held, Func<Key, bool> tapped, InputFrame frame)
    {
        for (int i = 0; i < _actions.Length; i++)
        {
            var key = _keys[i];
            if (key == Key.None) continue;
            bool isHeld = held(key), isTapped = !isHeld && tapped(key);
            if (!isHeld && !isTapped) continue;
            var a = _actions[i];
            switch (a.Target)
            {
                case BindingTarget.Button:
                    if (isHeld) frame.HoldButton(a.Output); else frame.TapButton(a.Output);
                    break;
                case BindingTarget.AxisPositive:
                    if (isHeld) frame.AddAxis(a.Output, 1f);
                    break;
                case BindingTarget.AxisNegative:
                    if (isHeld) frame.AddAxis(a.Output, -1f);
                    break;
                case BindingTarget.Key:
                    if (isHeld) frame.HoldKey(a.OutputKey); else frame.TapKey(a.OutputKey);
                    break;
            }
        }
    }

    // Saved bindings that are unreadable, reserved or taken by an earlier action fall back to the default,
    // and to nothing when the default is taken too: a hand-edited save must not put two actions on one key.
    private void Load()
    {
        for (int i = 0; i < _actions.Length; i++)
        {
            string pref = PrefPrefix + _actions[i].Name;
            var saved = _prefs.Exists(pref) ? KeyCodes.FromSaved(_prefs.Read(pref)) : _actions[i].DefaultKey;
            _keys[i] = Usable(saved, i) ? saved : Usable(_actions[i].DefaultKey, i) ? _actions[i].DefaultKey : Key.None;
        }
    }

    private bool Usable(Key key, int upTo)
    {
        if (IsReserved(key)) return false;
        for (int j = 0; j < upTo; j++) if (_keys[j] == key) return false;
        return true;
    }

    private int IndexOf(string action)
    {
        for (int i = 0; i < _actions.Length; i++) if (_actions[i].Name == action) return i;
        return -1;
    }
}
