// The benches' way into a level: every level and gun open, ads gone, and the bot's own menu route from the menu.
using Hollowfield.Game.Ads;
using Hollowfield.Game.Autoplay;
using Hollowfield.Game.Player;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;

namespace Hollowfield.Bench;

/// <summary>Steps the bot's menu route a frame at a time until the chosen level is showing.</summary>
internal sealed class LevelRoute
{
    private readonly ScriptRunner _menu;
    private readonly int _scene;

    /// <summary>With <paramref name="night"/>, the route starts a survival night in the environment instead.</summary>
    public LevelRoute(World world, int env, int level, int seed = 1, bool night = false)
    {
        Bot = new BotContext(world, new BotHands(world), new Random(seed));
        _menu = new ScriptRunner(Bot);
        _menu.Start(new MenuPilot(Bot, env, level, night: night).Run());
        _scene = ProgressKeys.SceneOf(env);
    }

    public BotContext Bot { get; }

    /// <summary>Every level and gun open and ads removed, so the route goes straight from the menu to the level.</summary>
    public static void OpenEverything(World world)
    {
        var prefs = world.Prefs;
        prefs.Write(ProgressKeys.UnlockedEnv, 1);
        prefs.Write(ProgressKeys.Env1UnlockedLvls, 10);
        prefs.Write(ProgressKeys.Env2UnlockedLvls, 10);
        // Every gun the gun table lists, so a gun added to content is open in the benchmarks too.
        int guns = (world.Scenes as ContentLibrary)?.AllAssets<GunTable>().Sum(t => t.Count) ?? 0;
        for (int g = 0; g < guns; g++) prefs.Write(ProgressKeys.GunKey(g), 1);
        prefs.Write(AdKeys.UserConsent, 1);
        prefs.Write(AdKeys.CcpaConsent, 1);
        prefs.Write(AdKeys.RemoveAds, 1);
    }

    /// <summary>False while the route is still on its way; true once the level shows (the bot's hands let go).
    /// A route that fails quits the run with exit 1, saying why on stderr.</summary>
    public bool Arrived(World world, string bench)
    {
        if (_menu.Step()) return false;
        if (Bot.Stuck != null || world.ActiveSceneIndex != _scene)
        {
            Console.Error.WriteLine($"{bench}: the menu route failed: " + (Bot.Stuck ?? "no level"));
            world.RequestQuit(1);
            return false;
        }
        Bot.Hands.LetGo();
        return true;
    }
}
