// Puts the bot into a world the command line asked to autoplay; the desktop program hands this to the host.
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Autoplay;

public static class AutoplayHost
{
    /// <summary>Adds the bot when <c>--autoplay</c> was given: one level (<c>--env</c>, <c>--level</c>, default 0 and 0)
    /// or the campaign. A replay never gets a bot: its input comes from the file.</summary>
    public static void Configure(World world, LaunchOptions options)
    {
        if (!options.Autoplay || options.ReplayFile != null) return;
        var mode = options.Campaign ? AutoplayMode.Campaign : AutoplayMode.SingleLevel;
        world.AddService(new Autoplay(world, mode, options.Env ?? 0, options.Level ?? 0));
    }
}
