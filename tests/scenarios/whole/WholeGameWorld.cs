// The shipped game from its first scene, driven by a pointer and keys as a player would; the ads are the simulated network's.
using System.Numerics;
using Hollowfield.Game.Ads;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Scenarios.Whole;

internal sealed class WholeGameWorld : IDisposable
{
    public WholeGameWorld(MemoryPreferences? prefs = null, int scene = 0, int seed = 1)
    {
        // A world left behind by another test still holds the scene singletons.
        AdService.instance = null;
        admanager.instance = null;
        GunSelection.ins = null;
        EnvSelections.ins = null;
        GamePlayUI.ins = null;
        EnemySpawner.ins = null;
        WeaponManager.instance = null;
        LevelSelection.SelectedLevel = 0;
        Prefs = prefs ?? new MemoryPreferences();
        if (!Prefs.Exists(AdKeys.UserConsent)) Prefs.Write(AdKeys.UserConsent, 1);
        H = GameHarness.FromContent(scene, [Hollowfield.Game.GameAssembly.Assembly], Prefs, seed);
        Finger = new ScriptedInput();
        H.World.Require<IVirtualInput>().AddSource(Finger);
        H.Step();
    }

    public GameHarness H { get; }
    public MemoryPreferences Prefs { get; }
    public ScriptedInput Finger { get; }
    public SimulatedAdNetwork Ads => H.World.Require<SimulatedAdNetwork>();
    private IUi Ui => H.World.Require<IUi>();

    public bool Shown(string path) => H.World.FindPath(path) is { ActiveInHierarchy: true };

    /// <summary>Clicks the middle of a UI object with the pointer, then lets two frames pass.</summary>
    public void Click(string path)
    {
        var o = H.Find(path);
        ScreenRect bounds = default;
        Assert.True(o.ActiveInHierarchy && Ui.TryGetBounds(o, out bounds), $"{path} is not on screen");
        Finger.Click(bounds.Center);
        H.Step(2);
    }

    /// <summary>Clicks the shown button whose click calls <paramref name="operation"/> of the heads-up display.</summary>
    public void ClickHud(string operation)
    {
        var button = H.World.FindComponents<Button>().FirstOrDefault(b => b.Owner.ActiveInHierarchy
            && b.onClick.Bindings.Any(x => x.TargetComponent is GamePlayUI && x.Operation == operation));
        Assert.True(button != null, $"no button on screen does {operation}");
        Click(button!.Owner.Path);
    }

    /// <summary>From the main menu into level <paramref name="level"/> of the first environment, past the start's interstitial.</summary>
    public void EnterTownLevel(int level)
    {
        Click("Canvas/MainMenu/Play");
        Click("Canvas/GunSelection/Continue");
        Click("Canvas/EnvSelection/Town");
        Click("Canvas/LevelSelection/Level" + (level + 1));
        Click("Canvas/LevelSelection/Info/Play");
        Assert.Equal(1, H.World.ActiveSceneIndex);
        if (Ads.CoversScreen) CloseFullScreenAd();
        WaitUntil(() => EnemySpawner.ins.Exists() && EnemySpawner.ins!.totalZombies > 0, "the level's zombies");
    }

    public void WaitUntil(Func<bool> condition, string what, int frames = 600) =>
        Assert.True(H.StepUntil(condition, frames), "waited in vain for " + what);

    public void WaitForVideoLoaded() => WaitUntil(() => AdService.instance!.rewardedAd!.IsLoaded, "a rewarded video to load");

    public void WaitForInterstitialLoaded() => WaitUntil(() => AdService.instance!.interstitial is { IsLoaded: true }, "an interstitial to load");

    /// <summary>Sits through the video on screen and closes it with the pointer.</summary>
    public void WatchVideoToTheEnd()
    {
        Assert.True(Ads.FullScreenAd is RewardedAd, "no video is showing");
        H.StepSeconds(Ads.VideoSeconds + 0.2f);
        CloseFullScreenAd();
    }

    public void CloseFullScreenAd()
    {
        var screen = Ui.ScreenSize;
        var close = Ads.Describe(screen, SimulatedAdNetwork.ScaleFor(screen)).FullScreen!.CloseButton;
        Finger.Click(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        H.Step(2);
        Assert.False(Ads.CoversScreen, "the ad did not close");
    }

    public void Dispose() => H.Dispose();
}
