// Applies the player's view, motion and on-screen-control settings to a gameplay scene, at once and on every change.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress.Settings;

/// <summary>
/// Scales what the scene set rather than replacing it: at 100 % the head bob, the gun's sway and bob and the
/// controls are exactly as the scene made them, and 0 turns a motion off. The field of view setting is
/// horizontal, so the camera's vertical angle follows the window's shape.
/// </summary>
public sealed class PlaySettings : Component
{
    private sealed record ControlBase(UiRect Rect, Vector3 Scale, float Alpha, Vector2 Pivot, bool Sized, bool Button, bool WasActive);

    private PlayerSettings? _settings;
    private IUi? _ui;
    private FirstPersonController? _controller;
    private float _bobH, _bobV, _jumpBob;
    private bool _useHeadBob;
    private readonly List<(WeaponSway Sway, float Amount)> _sways = new();
    private readonly List<(WeaponBob Bob, float Amount)> _bobs = new();
    private readonly List<ControlBase> _controls = new();
    private Camera? _camera;
    private float _appliedAspect, _appliedFov;

    protected override void OnFirstFrame()
    {
        _settings = World.Service<PlayerSettings>();
        _ui = World.Service<IUi>();
        if (_settings == null) return;
        TakeBaseValues();
        _settings.Changed += OnChanged;
        ApplyMotion();
        ApplyControls();
        ApplyFieldOfView(force: true);
    }

    protected override void OnDestroyed()
    {
        if (_settings != null) _settings.Changed -= OnChanged;
    }

    protected override void OnFrame() => ApplyFieldOfView(force: false);

    /// <summary>Vertical field of view, degrees, that shows <paramref name="horizontal"/> degrees across a view of that aspect.</summary>
    public static float VerticalFov(float horizontal, float aspect)
    {
        float h = Math.Clamp(horizontal, 1f, 179f) * (MathF.PI / 180f);
        return 2f * MathF.Atan(MathF.Tan(h / 2f) / MathF.Max(aspect, 0.1f)) * (180f / MathF.PI);
    }

    private void OnChanged(SettingInfo s)
    {
        if (s == Setting.FieldOfView) ApplyFieldOfView(force: true);
        else if (s == GameSettings.HeadBob || s == GameSettings.WeaponSway) ApplyMotion();
        else if (s == Setting.ControlsSize || s == Setting.ControlsOpacity || s == Setting.ControlsWithMouse) ApplyControls();
    }

    private void TakeBaseValues()
    {
        _controller = World.FindComponent<FirstPersonController>(includeInactive: true);
        if (_controller != null)
        {
            _bobH = _controller.m_HeadBob.HorizontalBobRange;
            _bobV = _controller.m_HeadBob.VerticalBobRange;
            _jumpBob = _controller.m_JumpBob.BobAmount;
            _useHeadBob = _controller.m_UseHeadBob;
        }
        foreach (var sway in World.FindComponents<WeaponSway>(includeInactive: true)) _sways.Add((sway, sway.amount));
        foreach (var bob in World.FindComponents<WeaponBob>(includeInactive: true)) _bobs.Add((bob, bob.bobbingAmount));
        // The look pad is usually an invisible half of the screen: it fades with the others but keeps its size.
        foreach (var c in World.FindComponents<OnScreenStick>(includeInactive: true)) AddControl(c, sized: true, button: false);
        foreach (var c in World.FindComponents<OnScreenButton>(includeInactive: true)) AddControl(c, sized: true, button: true);
        foreach (var c in World.FindComponents<OnScreenLookPad>(includeInactive: true)) AddControl(c, sized: false, button: false);
    }

    private void AddControl(Component c, bool sized, bool button)
    {
        var rect = c.Owner.Get<UiRect>() ?? c.Owner.Add<UiRect>();
        _controls.Add(new ControlBase(rect, c.Transform.LocalScale, rect.alpha, rect.pivot, sized, button, c.Owner.ActiveSelf));
    }

    private void ApplyMotion()
    {
        float bob = _settings!.Factor(GameSettings.HeadBob), sway = _settings.Factor(GameSettings.WeaponSway);
        if (_controller.Exists())
        {
            _controller.m_HeadBob.HorizontalBobRange = _bobH * bob;
            _controller.m_HeadBob.VerticalBobRange = _bobV * bob;
            _controller.m_JumpBob.BobAmount = _jumpBob * bob;
            _controller.m_UseHeadBob = _useHeadBob && bob > 0f;
        }
        foreach (var (s, amount) in _sways) if (s.Exists()) s.amount = amount * sway;
        foreach (var (b, amount) in _bobs) if (b.Exists()) b.bobbingAmount = amount * sway;
    }

    private void ApplyControls()
    {
        float size = _settings!.Factor(Setting.ControlsSize);
        float alpha = _settings.IsOn(Setting.ControlsWithMouse) ? _settings.Factor(Setting.ControlsOpacity) : 0f;
        foreach (var c in _controls)
        {
            if (!c.Rect.Exists()) continue;
            c.Rect.alpha = c.Alpha * alpha;
            // A hidden fire or jump button must not take a mouse click meant for the view; the stick and the look
            // pad stay (invisible), since the window treats their presence as "the game is being played".
            if (c.Button) c.Rect.Owner.SetActive(c.WasActive && alpha > 0f);
            if (!c.Sized) continue;
            // Grow from the corner or edge the control is anchored to, so it never slides off the screen.
            c.Rect.pivot = c.Rect.anchorMin == c.Rect.anchorMax ? c.Rect.anchorMin : c.Pivot;
            c.Rect.Transform.LocalScale = new Vector3(c.Scale.X * size, c.Scale.Y * size, c.Scale.Z);
        }
    }

    private void ApplyFieldOfView(bool force)
    {
        if (_settings == null) return;
        var camera = Camera.Main(World);
        var screen = _ui?.ScreenSize ?? new Vector2(16, 9);
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 16f / 9f;
        float fov = _settings.Get(Setting.FieldOfView);
        if (!force && camera == _camera && aspect == _appliedAspect && fov == _appliedFov) return;
        if (camera == null) return;
        if (camera != _camera) PinHeldGunView(camera);
        _camera = camera;
        _appliedAspect = aspect;
        _appliedFov = fov;
        camera.fieldOfView = VerticalFov(fov, aspect);
    }

    // The gun in hand keeps the scene's own angle, so a wide view does not shrink it into the corner.
    private void PinHeldGunView(Camera camera)
    {
        foreach (var view in World.FindComponents<ForegroundView>(includeInactive: true))
            if (view.fieldOfView <= 0f) view.fieldOfView = camera.fieldOfView;
    }
}
