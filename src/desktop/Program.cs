// The executable: hands the command line to the game host with the game's components and the window.
using Hollowfield.Platform.App;

namespace Hollowfield.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var setup = new HostSetup { CreateFrontEnd = options => new DesktopFrontEnd(options) };
        setup.ComponentAssemblies.Add(Hollowfield.Game.GameAssembly.Assembly);
        return GameHost.Run(args, setup);
    }
}
