// Every night is recorded with the game's own recorder; the board keeps the recordings of its runs in the data folder.
using System.Globalization;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies.Survival;

/// <summary>
/// The night's side of <see cref="RunTape"/>: a recording starts with each build of the night's scene (a restart too),
/// marked with its environment so a replay (<c>--replay</c>) plays a night again, not the campaign. A run that makes the
/// board keeps its recording as <c>nights/run-N.replay</c> in the data folder; the run it pushes off loses its own.
/// </summary>
public static class NightTape
{
    /// <summary>The recording's mark naming the night's environment.</summary>
    public const string NightMark = "night";

    /// <summary>The data folder's folder of recordings.</summary>
    public const string FolderName = "nights";

    /// <summary>Records every night played in <paramref name="env"/> from its next build.</summary>
    public static void Arm(World world, int env) =>
        world.Service<RunTape>()?.RecordScene(ProgressKeys.SceneOf(env), [new(NightMark, env)]);

    /// <summary>No more recording or playing: the menu is back.</summary>
    public static void Disarm(World world) => world.Service<RunTape>()?.Stop();

    /// <summary>A replay of a night (its mark) plays the night again, board and all, in the replay's own progress.</summary>
    public static void FromReplay(World world)
    {
        foreach (var (key, value) in world.Service<RunTape>()?.ReplayMarks ?? [])
            if (key == NightMark && value >= 0 && value < ProgressKeys.EnvironmentCount) NightChoice.Choose(world, value);
    }

    /// <summary>Where run <paramref name="run"/>'s recording is kept, or null in a world without a data folder.</summary>
    public static string? PathOf(World world, int run) =>
        world.Service<RunTape>()?.Folder is { } folder
            ? Path.Combine(folder, FolderName, string.Create(CultureInfo.InvariantCulture, $"run-{run}.replay"))
            : null;

    /// <summary>Keeps the recording of a run that made the board and deletes the one of the run it pushed off. A disk that
    /// refuses costs the recording only (said in the log), never the board.</summary>
    public static void Keep(World world, NightOutcomeKeeper night)
    {
        if (night.Rank < 0 || world.Service<RunTape>() is not { Recording: true } tape || PathOf(world, night.Run) is not { } path) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            tape.Save(path);
            if (night.Dropped is { } dropped && PathOf(world, dropped.Run) is { } old && File.Exists(old)) File.Delete(old);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Write("night recording not kept: " + ex.Message);
        }
    }
}
