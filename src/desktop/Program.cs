// The executable: hands the command line to the game host with the game's components and the window.
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;

namespace Hollowfield.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Hollowfield.Platform.Physics.HashSeed.Pin();   // before anything hashes: replays then agree across processes
        var setup = new HostSetup { CreateFrontEnd = options => new DesktopFrontEnd(options) { PauseOnFocusLoss = ShowPausePanel }, ConfigureWorld = Hollowfield.Game.Autoplay.AutoplayHost.Configure, CheckDisplay = Window.DisplayProbe.Problem };
        setup.ComponentAssemblies.Add(Hollowfield.Game.GameAssembly.Assembly);
        return GameHost.Run(args, setup);
    }

    // Leaving the window pauses as the pause button does, but without the interstitial the button asks for.
    private static void ShowPausePanel(World world)
    {
        var hud = GamePlayUI.ins;
        if (hud.Exists() && hud.pausePanel.Exists()) hud.pausePanel.SetActive(true);
    }
}
