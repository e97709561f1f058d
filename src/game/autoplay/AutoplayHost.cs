// Puts the bot into a world the command line asked to autoplay; the desktop program hands this to the host.
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Autoplay;

public static class AutoplayHost
{
    /// <summary>Adds the bot when <c>--autoplay</c> was given: one level (<c>--env</c>, <c>--level</c>, default 0 and 0)
    /// the campaign, or a survival night (<c>--survival</c>, in <c>--env</c>). A replay never gets a bot: its input comes from the file. A level the environment does not
    /// have is refused with <see cref="UsageException"/>.</summary>
    public static void Configure(World world, LaunchOptions options)
    {
        Enemies.Survival.NightTape.FromReplay(world);
        if (!options.Autoplay || options.ReplayFile != null) return;
        var mode = options.Campaign ? AutoplayMode.Campaign : options.Survival ? AutoplayMode.Survival : AutoplayMode.SingleLevel;
        int env = options.Env ?? 0, level = options.Level ?? 0;
        if (mode == AutoplayMode.SingleLevel) CheckLevel(world, env, level);
        world.AddService(new Autoplay(world, mode, env, level));
    }

    // Each environment's level table is named after its scene.
    private static void CheckLevel(World world, int env, int level)
    {
        if (world.Service<ContentLibrary>() is not { } content) return;
        int scene = ProgressKeys.SceneOf(env);
        if (scene < 0 || scene >= content.Count) return;
        string name = content.NameOf(scene);
        if (content.AssetFor(typeof(LevelTable), name) is not LevelTable table) return;
        if (level >= table.Count)
            throw new UsageException($"--level {level}: environment {env} ({name}) has levels 0 to {table.Count - 1}");
    }
}
