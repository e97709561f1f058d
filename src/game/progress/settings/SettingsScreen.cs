// The settings screen: pages of settings, the key list with its listening for a new key, reset and close.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress.Settings;

/// <summary>
/// Opened by activating its object (from the main menu or the pause panel) and closed by its Close button or
/// Escape, which raises <see cref="onClosed"/> so the scene can show what was behind it. While a key row is
/// listening, the next key press goes to that row: Escape cancels, a reserved or taken key is refused with a
/// line saying why, and the row keeps listening.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The pages, one shown at a time.</summary>
    public List<SceneObject> pages = new();

    /// <summary>Per page, the mark under its tab (shown for the open page).</summary>
    public List<SceneObject> tabMarks = new();

    /// <summary>Prompts and refusals.</summary>
    public Label? statusText;

    /// <summary>Raised after the screen closed itself.</summary>
    public Signal onClosed = new();

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private IVirtualInput? _input;
    private KeyBindings? _bindings;
    private PlayerSettings? _settings;
    private KeyBindButton? _listening;
    private long _listenFrom;
    private int _page;

    /// <summary>The page shown now.</summary>
    public int Page => _page;

    /// <summary>The key row waiting for a key, or null.</summary>
    public KeyBindButton? Listening => _listening;

    protected override void OnCreated()
    {
        _input = World.Service<IVirtualInput>();
        _bindings = World.Service<KeyBindings>();
        _settings = World.Service<PlayerSettings>();
    }

    protected override void OnActivated()
    {
        StopListening();
        Say("");
        ShowPage(_page);
    }

    protected override void OnDeactivated() => StopListening();

    protected override void OnFrame()
    {
        if (_input == null) return;
        if (_listening != null)
        {
            if (_input.FrameCount > _listenFrom) Listen();
            return;
        }
        if (_input.WasKeyPressed(Key.Escape)) Close();
    }

    // ---- operations bound by content ----

    [Bindable]
    public void ShowPage(int page)
    {
        if (pages.Count == 0) return;
        StopListening();
        _page = Math.Clamp(page, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++)
            if (pages[i].Exists()) pages[i].SetActive(i == _page);
        for (int i = 0; i < tabMarks.Count; i++)
            if (tabMarks[i].Exists()) tabMarks[i].SetActive(i == _page);
    }

    /// <summary>Every setting and key back to its default; the remove-ads switch is not a setting and stays.</summary>
    [Bindable]
    public void ResetToDefaults()
    {
        StopListening();
        _settings?.ResetToDefaults();
        _bindings?.ResetToDefaults();
        Say("Settings and keys are back to their defaults.");
    }

    [Bindable]
    public void Close()
    {
        StopListening();
        Owner.SetActive(false);
        onClosed.Raise();
    }

    // ---- listening for a key ----

    /// <summary>Makes <paramref name="row"/> take the next key pressed after this frame.</summary>
    public void BeginCapture(KeyBindButton row)
    {
        StopListening();
        _listening = row;
        _listenFrom = _input?.FrameCount ?? 0;
        row.ShowWaiting(true);
        Say($"Press a key for {row.ActionName}. Esc cancels.");
    }

    private void Listen()
    {
        var row = _listening!;
        if (_input!.WasKeyPressed(Key.Escape))
        {
            StopListening();
            Say("Kept " + KeyCodes.Name(_bindings?.KeyFor(row.action) ?? Key.None) + " for " + row.ActionName + ".");
            return;
        }
        foreach (var key in AllKeys)
        {
            if (!_input.WasKeyPressed(key)) continue;
            Try(row, key);
            return;
        }
    }

    private void Try(KeyBindButton row, Key key)
    {
        if (_bindings == null) return;
        switch (_bindings.TryBind(row.action, key, out var conflict))
        {
            case BindResult.Bound:
                StopListening();
                Say($"{row.ActionName}: {KeyCodes.Name(key)}.");
                break;
            case BindResult.Conflict:
                Say($"{KeyCodes.Name(key)} already does {conflict!.Label}. Press another key, or Esc.");
                break;
            case BindResult.Reserved:
                Say($"{KeyCodes.Name(key)} is kept for the menus. Press another key, or Esc.");
                break;
            default:
                StopListening();
                break;
        }
    }

    private void StopListening()
    {
        var row = _listening;
        _listening = null;
        if (row.Exists()) row.ShowWaiting(false);
    }

    private void Say(string text)
    {
        if (statusText.Exists()) statusText.text = text;
    }
}
