// What happens in play, told as it happens: zombies made and felled, the player hit and killed, the guns run dry, a level ended.
using Hollowfield.Platform.Core;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// One per world. The simulation raises these at the moment they happen (the zombie as it falls, the player as a blow
/// lands) and whatever keeps score or shows it listens: the level's outcome, the HUD, a mode with waves and a score of its
/// own. Listeners belong to a scene, so each one stops listening when its component is destroyed. Main thread only.
/// </summary>
public sealed class PlayEvents
{
    private PlayEvents(World world)
    {
        WaveSpawned = new(world);
        ZombieDied = new(world);
        ZombieCountedOff = new(world);
        PlayerHit = new(world);
        PlayerDied = new(world);
        GunsEmpty = new(world);
        LevelEnded = new(world);
    }

    /// <summary>A spawner has made its zombies; the figure is how many are to be killed.</summary>
    public PlayEvent<int> WaveSpawned { get; }

    /// <summary>A zombie's hit points ran out; raised once per zombie, as it falls.</summary>
    public PlayEvent<NewEnemyAI> ZombieDied { get; }

    /// <summary>The level's spawner counted a fallen zombie off; the figure is how many are still to be killed
    /// (below 0 when more fell than it made).</summary>
    public PlayEvent<int> ZombieCountedOff { get; }

    /// <summary>A blow landed on the player, before the hit points are clamped at 0.</summary>
    public PlayEvent<Health> PlayerHit { get; }

    /// <summary>The player's hit points reached 0; raised once.</summary>
    public PlayEvent<Health> PlayerDied { get; }

    /// <summary>Every gun the player carries is out of rounds, magazine and reserve; raised once each time they all run dry.</summary>
    public PlayEvent<Player> GunsEmpty { get; }

    /// <summary>The level's outcome was decided (never <see cref="LevelOutcome.Playing"/>); raised once per play,
    /// after the progress it earned is saved.</summary>
    public PlayEvent<LevelOutcomeKeeper> LevelEnded { get; }

    /// <summary>The world's events, made the first time they are asked for.</summary>
    public static PlayEvents Of(World world)
    {
        var events = world.Service<PlayEvents>();
        if (events != null) return events;
        events = new PlayEvents(world);
        world.AddService(events);
        return events;
    }
}

/// <summary>One kind of play event and its listeners, called in the order they started listening.</summary>
public sealed class PlayEvent<T>
{
    private readonly World _world;
    // Replaced, never changed in place: a listener that stops listening while the event runs does not upset the loop.
    private Action<T>[] _listeners = [];

    internal PlayEvent(World world) => _world = world;

    public void Listen(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void Unlisten(Action<T> listener)
    {
        int at = Array.IndexOf(_listeners, listener);
        if (at >= 0) _listeners = [.. _listeners[..at], .. _listeners[(at + 1)..]];
    }

    /// <summary>Tells every listener; one that throws is reported and the rest still hear of it.</summary>
    public void Raise(T what)
    {
        foreach (var listener in _listeners)
        {
            try { listener(what); }
            catch (Exception ex) { _world.ReportFault(listener.Target as Component, ex); }
        }
    }
}
