// Animates a UI object's scale, position or opacity from one value to another over a duration.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>
/// One tween on an object (its own unless <see cref="target"/> is set). Scale and move drive the
/// target's local scale and local position (for a UI object, reference pixels); fade drives its
/// <see cref="UiRect.alpha"/>, or the colour alpha of its first graphic when it has no UiRect.
/// Runs on real time by default, so menu animations play while the game is paused.
/// </summary>
public sealed class Tween : Component
{
    /// <summary>What it animates.</summary>
    public TweenKind kind = TweenKind.Scale;

    /// <summary>The object animated; empty means this one.</summary>
    public SceneObject? target;

    /// <summary>Start and end scale or local position.</summary>
    public Vector3 from = Vector3.Zero;
    /// <summary>Where it ends: scale or local position.</summary>
    public Vector3 to = Vector3.One;

    /// <summary>Start and end opacity for a fade.</summary>
    public float fromAlpha;
    /// <summary>Alpha it ends at, for a fade.</summary>
    public float toAlpha = 1f;

    /// <summary>Values are relative to the target's own when first played: added for moves, multiplied for scale and fade.</summary>
    public bool relative;

    /// <summary>Seconds for one pass.</summary>
    public float duration = 0.5f;

    /// <summary>Seconds before the first pass starts (the start value shows meanwhile).</summary>
    public float delay;

    /// <summary>The curve it moves along.</summary>
    public Ease easing = Ease.OutQuad;

    /// <summary>What happens at the end.</summary>
    public TweenLoop loop = TweenLoop.None;

    /// <summary>Passes to play when looping; 0 loops for ever.</summary>
    public int loopCount;

    /// <summary>Restart from the start each time the object becomes active.</summary>
    public bool playOnActivate = true;

    /// <summary>Real time (true, menus) or game time that stops when the game is paused (false).</summary>
    public bool useRealTime = true;

    /// <summary>Raised when the last pass ends.</summary>
    public Signal onComplete = new();

    [NotCopied] private float _elapsed;
    [NotCopied] private bool _playing;
    [NotCopied] private bool _hasRest;
    [NotCopied] private Vector3 _rest;
    [NotCopied] private float _restAlpha;

    /// <summary>True while running.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Seconds since the start, delay included.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Plays on from where it stands; a finished tween stays finished until restarted.</summary>
    [Bindable]
    public void Play()
    {
        if (!IsFinished()) _playing = true;
    }

    /// <summary>Stops where it is; playing again starts over.</summary>
    [Bindable]
    public void Pause() => _playing = false;

    /// <summary>Back to the start value, stopped.</summary>
    [Bindable]
    public void Rewind()
    {
        _playing = false;
        _elapsed = 0f;
        ApplyAt(0f);
    }

    /// <summary>Back to the start value and playing again, delay included.</summary>
    [Bindable]
    public void Restart()
    {
        Rewind();
        _playing = true;
    }

    /// <summary>Jumps to the end value and stops.</summary>
    [Bindable]
    public void Complete()
    {
        int passes = Passes();
        _elapsed = delay + MathF.Max(duration, 0f) * Math.Max(passes, 1);
        ApplyAt(passes > 0 ? EndProgress() : 1f);
        Finish();
    }

    /// <summary>A relative tween takes its target's value now as the one it plays against, from its next pass on: a
    /// layout that resized what it animates calls this once it has.</summary>
    public void Rebase() => _hasRest = false;

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        if (playOnActivate) Restart();
    }

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        if (!_playing) return;
        _elapsed += useRealTime ? Time.UnscaledDelta : Time.FrameDelta;
        float t = _elapsed - delay;
        if (t < 0f) return;
        if (IsFinished()) { ApplyAt(EndProgress()); Finish(); return; }
        float pass = MathF.Floor(t / duration);
        float within = (t - pass * duration) / duration;
        ApplyAt(loop == TweenLoop.PingPong && ((int)pass & 1) == 1 ? 1f - within : within);
    }

    private int Passes() => loop == TweenLoop.None ? 1 : loopCount;

    private bool IsFinished()
    {
        float t = _elapsed - delay;
        if (duration <= 0f) return t >= 0f && _elapsed > 0f;
        int passes = Passes();
        return passes > 0 && t >= duration * passes;
    }

    // Ping-pong over an even number of passes ends back at the start.
    private float EndProgress() => loop == TweenLoop.PingPong && (Passes() & 1) == 0 ? 0f : 1f;

    private void Finish()
    {
        bool was = _playing;
        _playing = false;
        if (was) UiSystem.RaiseSafely(this, onComplete);
    }

    private void ApplyAt(float progress)
    {
        var o = target.Exists() ? target : OwnerOrNull;
        if (o == null || o.IsDestroyed) return;
        CaptureRest(o);
        float e = Easing.Apply(easing, progress);
        switch (kind)
        {
            case TweenKind.Scale:
            {
                var v = Vector3.Lerp(from, to, e);
                o.Transform.LocalScale = relative ? _rest * v : v;
                break;
            }
            case TweenKind.Move:
            {
                var v = Vector3.Lerp(from, to, e);
                o.Transform.LocalPosition = relative ? _rest + v : v;
                break;
            }
            case TweenKind.Fade:
            {
                float a = fromAlpha + (toAlpha - fromAlpha) * e;
                SetAlpha(o, relative ? _restAlpha * a : a);
                break;
            }
        }
    }

    private void CaptureRest(SceneObject o)
    {
        if (_hasRest) return;
        _hasRest = true;
        _rest = kind == TweenKind.Scale ? o.Transform.LocalScale : o.Transform.LocalPosition;
        _restAlpha = o.Get<UiRect>()?.alpha ?? o.Get<UiGraphic>()?.color.A ?? 1f;
    }

    private static void SetAlpha(SceneObject o, float a)
    {
        if (o.Get<UiRect>() is { } rect) rect.alpha = a;
        else if (o.Get<UiGraphic>() is { } g) g.color = g.color with { A = a };
    }
}

/// <summary>What a tween animates.</summary>
public enum TweenKind
{
    /// <summary>The object's local scale.</summary>
    Scale,
    /// <summary>The object's local position.</summary>
    Move,
    /// <summary>The alpha of its rectangle or graphic.</summary>
    Fade,
}

/// <summary>What a tween does when it reaches its end.</summary>
public enum TweenLoop
{
    /// <summary>One pass.</summary>
    None,
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,
    /// <summary>Passes alternate forwards and backwards.</summary>
    PingPong,
}
