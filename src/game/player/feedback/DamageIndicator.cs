// Points from the crosshair towards whoever just hurt the player, and keeps pointing there as the player turns.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Player.Feedback;

/// <summary>Which way a strike came from, relative to where the player faces.</summary>
public enum HitSide { Front, Right, Back, Left }

/// <summary>
/// Each strike lights one pointer: a row of dots running outward from a ring round the crosshair, so it reads
/// as an arrow at any angle without rotating anything. The strike's origin comes with the hit; a hit that does
/// not say is put on the nearest enemy in reach. Pointers fade out over <see cref="showSeconds"/>.
/// </summary>
public sealed class DamageIndicator : Component
{
    /// <summary>Pointers, reused oldest first; each one's children are its dots, innermost first.</summary>
    public List<SceneObject> pointers = new();

    /// <summary>Distance from the screen centre to the innermost dot, reference pixels.</summary>
    public float radius = 120f;

    /// <summary>Distance between the dots of a pointer.</summary>
    public float dotSpacing = 16f;

    /// <summary>Seconds a pointer stays, fading over the last half.</summary>
    public float showSeconds = 1.6f;

    /// <summary>How far an enemy may be for a hit without an origin to be put on it, metres.</summary>
    public float guessRange = 4f;

    // A struct per pointer, filled in place: a siege lands a blow a frame, and each must not be a new object.
    private struct Shown
    {
        public Vector3 From;
        public float Left;
        public bool On;
    }

    private readonly List<Shown> _shown = new();
    private Vector3? _latest;
    private Health? _health;
    private SceneObject? _player;
    private int _next;

    /// <summary>Angle of the latest strike: 0 straight ahead, positive to the right, ±180 behind; null before any.</summary>
    public float? LastAngle { get; private set; }

    public HitSide? LastSide => LastAngle is { } a ? SideOf(a) : null;

    public static HitSide SideOf(float angle) =>
        MathF.Abs(angle) <= 45f ? HitSide.Front : MathF.Abs(angle) >= 135f ? HitSide.Back : angle > 0 ? HitSide.Right : HitSide.Left;

    protected override void OnFirstFrame()
    {
        foreach (var p in pointers) if (p.Exists()) p.SetActive(false);
        for (int i = 0; i < pointers.Count; i++) _shown.Add(default);
        _player = World.Find(PlayerNames.PlayerObject);
        _health = _player?.Get<Health>();
        _health?.onHit.Listen(OnStruck);
    }

    protected override void OnDestroyed() => _health?.onHit.Unlisten(OnStruck);

    protected override void OnFrame()
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            var s = _shown[i];
            if (!s.On || !pointers[i].Exists()) continue;
            s.Left -= Time.FrameDelta;
            s.On = s.Left > 0f;
            _shown[i] = s;
            if (!s.On)
            {
                pointers[i].SetActive(false);
                continue;
            }
            Place(pointers[i], AngleTo(s.From), MathUtil.Clamp01(s.Left / (showSeconds * 0.5f)));
        }
        if (_latest is { } latest) LastAngle = AngleTo(latest);
    }

    private void OnStruck()
    {
        var from = _health?.HitOrigin ?? GuessOrigin();
        if (from == null || pointers.Count == 0) return;
        int i = _next;
        _next = (_next + 1) % pointers.Count;
        _shown[i] = new Shown { From = from.Value, Left = showSeconds, On = true };
        _latest = from.Value;
        LastAngle = AngleTo(from.Value);
        if (pointers[i].Exists())
        {
            pointers[i].SetActive(true);
            Place(pointers[i], LastAngle.Value, 1f);
        }
    }

    /// <summary>Angle from the player's view to a world point, on the ground plane.</summary>
    public float AngleTo(Vector3 point)
    {
        var view = Camera.Main(World)?.Transform ?? _player?.Transform;
        if (view == null) return 0f;
        var to = point - view.Position;
        var forward = Flat(view.Forward);
        var right = Flat(view.Right);
        return MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * (180f / MathF.PI);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private Vector3? GuessOrigin()
    {
        if (_player == null) return null;
        var at = _player.Transform.Position;
        Vector3? best = null;
        float bestDist = guessRange * guessRange;
        foreach (var enemy in World.FindComponents<IShotReaction>())
        {
            if (enemy is not Component c) continue;
            float d = Vector3.DistanceSquared(c.Transform.Position, at);
            if (d <= bestDist) { bestDist = d; best = c.Transform.Position; }
        }
        return best;
    }

    // Screen y grows downwards, so "ahead" is up the screen.
    private void Place(SceneObject pointer, float angle, float alpha)
    {
        float rad = angle * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        var rect = pointer.Get<UiRect>();
        if (rect != null) rect.alpha = alpha;
        for (int d = 0; d < pointer.ChildCount; d++)
        {
            var dot = pointer.GetChild(d).Get<UiRect>();
            if (dot == null) continue;
            var size = dot.offsetMax - dot.offsetMin;
            var centre = dir * (radius + d * dotSpacing);
            dot.anchorMin = dot.anchorMax = new Vector2(0.5f, 0.5f);
            dot.offsetMin = centre - size * 0.5f;
            dot.offsetMax = centre + size * 0.5f;
        }
    }
}
