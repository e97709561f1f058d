// A world with the simulated network, the ad service and the coordinator, with answers on demand.
using Hollowfield.Game.Ads;
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Game.Ads;

/// <summary>The ad objects are process-wide singletons, so their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdStatics
{
    public const string Name = "ad singletons";
}

internal sealed class AdWorld : IDisposable
{
    public AdWorld(bool inter = true, bool rewarded = true, Action<IPreferences>? seed = null)
    {
        AdService.instance = null;
        admanager.instance = null;
        seed?.Invoke(Prefs);
        World = new World(Log, Prefs, new GameRandom(1));
        SimulatedAdNetwork.Install(World);
        Network = World.Require<SimulatedAdNetwork>();
        Network.LoadDelay = TimeSpan.Zero;
        Network.VideoSeconds = 1f;
        Ads = World.CreateObject("AdService").Add<AdService>();
        Manager = World.CreateObject("AdManager").Add<admanager>();
        Manager.NetworkPriorityInter = inter;
        Manager.NetworkPriorityRewarded = rewarded;
    }

    public MemoryPreferences Prefs { get; } = new();
    public GameLog Log { get; } = new(keepHistory: true);
    public World World { get; }
    public SimulatedAdNetwork Network { get; }
    public AdService Ads { get; }
    public admanager Manager { get; }

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) World.RunFrame(1f / 60f);
    }

    /// <summary>Runs a frame, lets the network answer every load, and runs the frame that raises the answers.</summary>
    public void Settle()
    {
        Frame();
        Assert.True(Network.WaitForLoads(), "the network never answered");
        Frame();
    }

    public int Count(string line) => Log.Count(line);

    public IEnumerable<BannerView> OnScreen => Network.BannersOnScreen;

    /// <summary>Shows the loaded rewarded video, plays it to its end and closes it; returns after the close is raised.</summary>
    public void WatchVideo()
    {
        Assert.True(Network.CoversScreen, "no video is showing");
        Assert.True(Network.FinishVideo());
        Frame();
        Assert.True(Network.PressClose());
        Frame();
    }

    public void Dispose() => World.Dispose();
}
