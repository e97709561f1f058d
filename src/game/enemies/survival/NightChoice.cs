// Whether the gameplay scene about to load is a survival night, and in which environment: the menu's choice, held by the world.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Enemies.Survival;

/// <summary>
/// A world service, so it outlives the scene load between the menu and the night (and a restart from the pause panel),
/// while nothing of it reaches the saved progress: the campaign's keys never learn a night was played. The menu scene
/// clears it, so the next level started from there is the campaign's again. Main thread only.
/// </summary>
public sealed class NightChoice
{
    /// <summary>The environment of the night (0 the town, 1 the farm), or null while the campaign is played.</summary>
    public int? Env { get; private set; }

    /// <summary>The night is a recording played back to watch: it is shown, never put on the board again.</summary>
    public bool Watching { get; private set; }

    /// <summary>While watching: the board's entry the recording is of, to tell whether it played back as it was.</summary>
    public Progress.Survival.BoardEntry? Watched { get; private set; }

    /// <summary>The menu about to load opens on the board of best nights, where the watch was started from.</summary>
    public bool BackToBoard { get; private set; }

    /// <summary>The board entry being watched, or null.</summary>
    public static Progress.Survival.BoardEntry? WatchedOf(World world) => world.Service<NightChoice>()?.Watched;

    /// <summary>A night is chosen.</summary>
    public static bool IsOn(World world) => world.Service<NightChoice>()?.Env != null;

    /// <summary>The chosen night's environment, or null.</summary>
    public static int? EnvOf(World world) => world.Service<NightChoice>()?.Env;

    /// <summary>The night under way is being watched from a recording.</summary>
    public static bool IsWatching(World world) => world.Service<NightChoice>()?.Watching == true;

    /// <summary>Chooses a night in <paramref name="env"/>; the caller loads its scene.</summary>
    public static void Choose(World world, int env, Progress.Survival.BoardEntry? watched = null)
    {
        var choice = Of(world);
        choice.Env = env;
        choice.Watching = watched != null;
        choice.Watched = watched;
    }

    /// <summary>Back to the campaign.</summary>
    public static void Clear(World world)
    {
        if (world.Service<NightChoice>() is not { } choice) return;
        choice.Env = null;
        choice.Watching = false;
        choice.Watched = null;
        choice.BackToBoard = false;
    }

    /// <summary>Ends a watch: the recording stops where it is and the menu loads on the board, its focus shown when the
    /// viewer left by a key (<paramref name="byKeys"/>), as every screen opens after a menu key.</summary>
    public static void LeaveWatch(World world, bool byKeys = false)
    {
        if (world.Service<NightChoice>() is not { Watching: true } choice) return;
        NightTape.Disarm(world);
        if (byKeys && UiSystem.Of(world) is { } ui) ui.KeysInUse = true;
        choice.BackToBoard = true;
        world.Time.Scale = 1f;
        world.LoadScene(EnemyNames.MenuScene);
    }

    private static NightChoice Of(World world)
    {
        var choice = world.Service<NightChoice>();
        if (choice != null) return choice;
        choice = new NightChoice();
        world.AddService(choice);
        return choice;
    }
}
