// The executable: hands the command line to the game host with the game's components and the window.
using Hollowfield.Platform.App;

namespace Hollowfield.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Platform.Physics.HashSeed.Pin();   // before anything hashes: replays then agree across processes
        var setup = new HostSetup { CreateFrontEnd = options => new DesktopFrontEnd(options), ConfigureWorld = Game.Autoplay.AutoplayHost.Configure, CheckDisplay = () => Window.NativeLibraryProbe.Problem() ?? Window.DisplayProbe.Problem() };
        setup.ComponentAssemblies.Add(Game.GameAssembly.Assembly);
        return GameHost.Run(args, setup);
    }
}
