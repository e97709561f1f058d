// The world's clocks: scaled game time for simulation, unscaled time for what runs while paused.
namespace Hollowfield.Platform.Core;

/// <summary>Clocks of one <see cref="World"/>. Read by components; written only by the world loop.</summary>
public sealed class GameTime
{
    /// <summary>Fixed step length in seconds of game time (physics asks for no more than 1/60 s).</summary>
    public const float FixedDelta = 1f / 60f;

    /// <summary>Largest real frame time the loop accepts; longer hitches are clamped so the simulation never spirals.</summary>
    public const float MaxFrameDelta = 0.25f;

    /// <summary>Fixed steps run at most this many times per frame; a backlog beyond it is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private float _scale = 1f;

    /// <summary>Global time scale: 1 normal, 0 paused. Never negative.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>True while something outside the game holds it still (a full-screen ad covering the window): game
    /// time stops as at scale 0, without touching <see cref="Scale"/>, which belongs to the game's own pause.</summary>
    public bool Suspended { get; set; }

    /// <summary>Scaled seconds of the current step: the fixed step inside fixed steps, else the frame's.</summary>
    public float Delta => InFixedStep ? FixedDelta : FrameDelta;

    /// <summary>Scaled seconds of this frame.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real seconds of this frame (clamped to <see cref="MaxFrameDelta"/>).</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Seconds of game time since the world started; stands still at scale 0.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Frames completed since the world started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed steps completed since the world started.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True while the world is running fixed steps.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The calendar date (UTC) for what the game dates, such as a saved record; the engine's only
    /// reading of the wall clock. Hosts and tests may set a fixed source.</summary>
    public Func<DateOnly> Today { get; set; } = () => DateOnly.FromDateTime(DateTime.UtcNow);

    internal double Accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDelta = MathF.Min(realDelta, MaxFrameDelta);
        FrameDelta = Suspended ? 0f : UnscaledDelta * _scale;
        UnscaledNow += UnscaledDelta;
        Now += FrameDelta;
        Accumulator += FrameDelta;
    }

    internal void EndFrame() => FrameCount++;
}
