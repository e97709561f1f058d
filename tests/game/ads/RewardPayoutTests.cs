// The reward payout: what each stored kind pays through the menu screens, once per earned reward, and nothing to a screen that is gone.
using Hollowfield.Game.Ads;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Game.Ads;

/// <summary>
/// Builds an ad world with a gun, an environment and a level screen, has a rewarded video watched
/// to its end, and checks what lands in the preferences and on the screens. Menu sets up that
/// state, and a test then either calls Watch, which names the reward kind, or starts the video
/// another way and finishes it with W.WatchVideo. The gun and environment screens pay once they are
/// open, but the level screen has to be registered in RewardPayees first, by hand or by its own
/// request. The screens are reached through statics, so Menu resets these before it builds the
/// world.
/// </summary>
[Collection(AdStatics.Name)]
public class RewardPayoutTests
{
    /// <summary>The ad objects with a two-gun carousel showing its locked second gun, a two-button
    /// environment screen and a level screen of environment 1, all open.</summary>
    private sealed class Menu : IDisposable
    {
        public readonly AdWorld W;
        public readonly GunSelection Guns;
        public readonly EnvSelections Envs;
        public readonly LevelSelection Levels;
        public readonly SceneObject GunPlay, GunUnlock;
        public readonly List<Button> EnvButtons;

        public Menu(Action<Hollowfield.Platform.Storage.IPreferences>? seed = null)
        {
            // These statics outlive a test, so a screen or a selected level left by an earlier one
            // would still be found here. They are cleared before the world exists, not after,
            // because the new screens set themselves up later in this constructor.
            GunSelection.ins = null;
            EnvSelections.ins = null;
            LevelSelection.SelectedLevel = 0;
            W = new AdWorld(seed: seed);
            var world = W.World;
            SceneObject Obj(string name) => world.CreateObject(name);
            List<SceneObject> Objs(string name) => [Obj(name + 0), Obj(name + 1)];

            var gunScreen = Obj("GunSelection");
            // The screen is inactive while its component is added and its lists and buttons are
            // filled, so that it first opens with them in place. The environment screen below
            // follows the same order.
            gunScreen.SetActive(false);
            Guns = gunScreen.Add<GunSelection>();
            (Guns.guns, Guns.gunNameTxt, Guns.gunDamagetxt) = (Objs("Gun"), Objs("Name"), Objs("Damage"));
            (GunPlay, GunUnlock) = (Obj("Play"), Obj("Unlock"));
            (Guns.playBtn, Guns.unlockBtn) = (GunPlay, GunUnlock);
            Guns.nextBtn = Obj("Next").Add<Button>();
            gunScreen.SetActive(true);
            // Steps from the first gun to the second, index 1, which is locked. A gun reward
            // unlocks the gun on show, so the tests look for it under the key Gun1.
            Guns.NextGun();

            var envScreen = Obj("EnvSelections");
            envScreen.SetActive(false);
            Envs = envScreen.Add<EnvSelections>();
            EnvButtons = [Obj("Env0").Add<Button>(), Obj("Env1").Add<Button>()];
            // Starts disabled so that a paid environment reward shows as a change to enabled.
            EnvButtons[1].interactable = false;
            Envs.envBtns = EnvButtons;
            envScreen.SetActive(true);

            Levels = Obj("LevelSelection").Add<LevelSelection>();
            W.Settle();
        }

        /// <summary>Pays out the way a player gets it: the video shown, watched to its end and closed.</summary>
        public void Watch(int kind)
        {
            W.Manager.ShowRewardedVideAdGeneric(kind);
            W.WatchVideo();
        }

        public void Dispose() => W.Dispose();
    }

    public static TheoryData<int?, string> Kinds => new()
    {
        { null, "gun" },   // an absent kind reads as a gun
        { 0, "gun" },
        { 1, "environment" },
        { 2, "level" },
        { 3, "nothing" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_stored_reward_kind_pays_its_own_unlock_and_nothing_else(int? stored, string pays)
    {
        using var m = new Menu();
        // The level screen becomes the payee when it asks for its video; here the video is shown without asking.
        RewardPayees.Of(m.W.World).Set(AdKeys.RewardLevel, m.Levels, m.Levels.UnlockLevel);
        // A null does not match the pattern, so the key stays absent and the payout has to fall
        // back on its default.
        if (stored is int k) m.W.Prefs.Write("RewardKey", k);
        // Show the video without storing a kind, so the stored one (or its absence) is what pays.
        m.W.Ads.showNetworkRewardedVideoAd();
        m.W.WatchVideo();

        var prefs = m.W.Prefs;
        // The unlocks of the three kinds are checked in each case, so a reward that paid a second
        // kind as well would fail. For kind 3 the keys read 0, the gun keeps its unlock button and
        // the environment button stays disabled.
        Assert.Equal(pays == "gun", prefs.Read("Gun1", 0) == 1);
        Assert.Equal(pays == "gun", m.GunPlay.ActiveSelf);
        Assert.Equal(pays == "gun", !m.GunUnlock.ActiveSelf);
        Assert.Equal(pays == "environment" ? 1 : 0, prefs.Read("UnlockedEnv", 0));
        Assert.Equal(pays == "environment", m.EnvButtons[1].interactable);
        Assert.Equal(pays == "level" ? 1 : 0, prefs.Read("Env1UnlockedLvls", 0));
        Assert.Equal(stored ?? 0, prefs.Read("RewardKey", 0)); // never cleared
        Assert.Equal(0, m.W.World.FaultCount);
    }

    [Fact]
    public void One_earned_reward_pays_exactly_once_however_often_the_video_was_loaded()
    {
        using var m = new Menu();
        // Loads three times but shows only once. If each load added a further reward handler, the
        // log line counted below would appear three times.
        for (int i = 0; i < 3; i++)
        {
            m.W.Ads.loadRewardVideo();
            m.W.Settle();
        }
        m.Watch(1);
        // Thirty more frames give a late second payout time to turn up before the count.
        m.W.Frame(30);
        Assert.Equal(1, m.W.Count("i got the reward from the ad network"));
        Assert.Equal(1, m.W.Prefs.Read("UnlockedEnv", 0));
    }

    [Fact]
    public void A_level_reward_raises_the_count_of_the_environment_the_level_screen_shows()
    {
        // Environment numbers start at 0 but their keys start at 1, so SelectedEnv=1 goes with
        // Env2UnlockedLvls. The seeded 3 becomes 4, and the key for environment 0 must not be
        // created.
        using var m = new Menu(seed: p => { p.Write("SelectedEnv", 1); p.Write("Env2UnlockedLvls", 3); });
        m.Levels.Owner.SetActive(false);
        m.Levels.Owner.SetActive(true);
        // No payee is set by hand here: the screen's own request registers it, which the last
        // assertion checks.
        m.Levels.WatchVideoAD();
        m.W.WatchVideo();
        Assert.Equal(4, m.W.Prefs.Read("Env2UnlockedLvls", 0));
        Assert.False(m.W.Prefs.Exists("Env1UnlockedLvls"));
        Assert.Same(m.Levels, RewardPayees.Of(m.W.World).PayeeOf(AdKeys.RewardLevel));
    }

    /// <summary>
    /// In the last row the level screen is still open but has never asked for a video, so there is
    /// no payee. It must end with the same line as a destroyed screen.
    /// </summary>
    public static TheoryData<int, string, string> LostRewards => new()
    {
        { 0, "gun", "reward not paid: no gun screen" },
        { 1, "environment", "reward not paid: no environment screen" },
        { 2, "level", "reward not paid: no level screen" },
        { 2, "none", "reward not paid: no level screen" },
    };

    [Theory]
    [MemberData(nameof(LostRewards))]
    public void A_reward_whose_screen_is_gone_pays_nothing_and_says_so_once(int kind, string gone, string line)
    {
        using var m = new Menu();
        if (gone != "none") RewardPayees.Of(m.W.World).Set(AdKeys.RewardLevel, m.Levels, m.Levels.UnlockLevel);
        // The default of -1 tells an absent key from a stored 0, so even writing a 0 would be
        // noticed. ToList takes the values now; a lazy query would read them only at the
        // assertion, and compare the later state with itself.
        var keysBefore = new[] { "Gun1", "UnlockedEnv", "Env1UnlockedLvls" }.Select(k => m.W.Prefs.Read(k, -1)).ToList();
        var screen = gone switch { "gun" => m.Guns.Owner, "environment" => m.Envs.Owner, "level" => m.Levels.Owner, _ => null };
        if (screen != null) m.W.World.Destroy(screen);
        m.W.Frame();

        m.Watch(kind);

        Assert.Equal(1, m.W.Count(line));
        Assert.Equal(keysBefore, new[] { "Gun1", "UnlockedEnv", "Env1UnlockedLvls" }.Select(k => m.W.Prefs.Read(k, -1)));
        Assert.Equal(0, m.W.World.FaultCount);
    }
}
