// The bot's hands: everything it does goes through the virtual input, as a player's fingers and mouse would.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Autoplay;

/// <summary>
/// Clicks UI objects where they are drawn, holds sticks and buttons, turns the view, and presses the close
/// control of a full-screen ad. Reads the world to find where to press; changes it only through input.
/// </summary>
internal sealed class BotHands
{
    private readonly World _world;

    public BotHands(World world)
    {
        _world = world;
        Input = new ScriptedInput();
        world.Require<IVirtualInput>().AddSource(Input);
    }

    public ScriptedInput Input { get; }

    private IUi Ui => _world.Require<IUi>();

    /// <summary>The object at <paramref name="path"/> is active and drawn on an active canvas.</summary>
    public bool Shown(string path) => _world.FindPath(path) is { ActiveInHierarchy: true } o && Ui.TryGetBounds(o, out _);

    /// <summary>Clicks the centre of the object at <paramref name="path"/> when it is shown and nothing else would
    /// take the press there; false otherwise.</summary>
    public bool Click(string path) => _world.FindPath(path) is { } o && Click(o);

    /// <summary>Clicks the centre of <paramref name="o"/> when it is shown and would take the press there.</summary>
    public bool Click(SceneObject o)
    {
        if (!IsPressable(o, out var at)) return false;
        Input.Click(at);
        return true;
    }

    /// <summary>True when a click at the centre of <paramref name="o"/> would reach it (shown, on top).</summary>
    public bool IsPressable(SceneObject o) => IsPressable(o, out _);

    private bool IsPressable(SceneObject o, out Vector2 at)
    {
        at = default;
        if (o.IsDestroyed || !o.ActiveInHierarchy || !Ui.TryGetBounds(o, out var bounds)) return false;
        at = bounds.Center;
        var target = Ui.HitTest(at);
        return target != null && IsSelfOrChild(target.Owner, o);
    }

    /// <summary>The full-screen ad now on screen, or null.</summary>
    public FullScreenDraw? FullScreenAd()
    {
        var overlay = _world.Service<IAdOverlay>();
        if (overlay == null || !overlay.CoversScreen) return null;
        var screen = Ui.ScreenSize;
        return overlay.Describe(screen, SimulatedAdNetwork.ScaleFor(screen)).FullScreen;
    }

    /// <summary>Clicks the close control of the full-screen ad, where it is drawn.</summary>
    public bool CloseAd()
    {
        var ad = FullScreenAd();
        if (ad == null) return false;
        var r = ad.CloseButton;
        Input.Click(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        return true;
    }

    public void Move(float strafe, float forward)
    {
        Input.SetAxis(InputNames.Horizontal, Math.Clamp(strafe, -1f, 1f));
        Input.SetAxis(InputNames.Vertical, Math.Clamp(forward, -1f, 1f));
    }

    /// <summary>Look input for the next frame, in the units the view reads.</summary>
    public void Look(float x, float y)
    {
        Input.SetAxis(InputNames.MouseX, x);
        Input.SetAxis(InputNames.MouseY, y);
    }

    public void Fire(bool held)
    {
        if (held) Input.Hold(InputNames.Fire1); else Input.Release(InputNames.Fire1);
    }

    public void Reload() => Input.Tap(InputNames.Reload);

    /// <summary>Lets go of every stick, button and key (between screens, and before a scene load).</summary>
    public void LetGo()
    {
        Input.ReleaseAll();
        Input.PointerUp();
    }

    private static bool IsSelfOrChild(SceneObject? hit, SceneObject target)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o == target) return true;
        return false;
    }
}
