// What happens in a survival night, told as it happens: a wave comes, a breather begins, the night ends.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies.Survival;

/// <summary>
/// One per world, beside <see cref="PlayEvents"/>: the waves raise these and the score, the HUD and the bot listen.
/// Listeners belong to a scene and stop listening when their component is destroyed. Main thread only.
/// </summary>
public sealed class NightEvents
{
    private NightEvents(World world)
    {
        WaveStarted = new(world);
        BreatherStarted = new(world);
        NightEnded = new(world);
    }

    /// <summary>A wave has begun; the figure is its number, from 1.</summary>
    public PlayEvent<int> WaveStarted { get; }

    /// <summary>A wave's last zombie fell; the figure is the number of the wave to come.</summary>
    public PlayEvent<int> BreatherStarted { get; }

    /// <summary>The night is over (the player fell, or ran dry with nothing left to pick up); raised once, after the
    /// board has taken the run.</summary>
    public PlayEvent<NightOutcomeKeeper> NightEnded { get; }

    /// <summary>The world's events, made the first time they are asked for.</summary>
    public static NightEvents Of(World world)
    {
        var events = world.Service<NightEvents>();
        if (events != null) return events;
        events = new NightEvents(world);
        world.AddService(events);
        return events;
    }
}
