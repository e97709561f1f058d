// Through the menu to a level, by its buttons: main menu, the gun carousel, the environment card, the level, play.
using System.Collections;
using System.Globalization;
using Hollowfield.Game.Progress;
using N = Hollowfield.Game.Autoplay.AutoplayNames;

namespace Hollowfield.Game.Autoplay;

/// <summary>
/// Starts level <see cref="Level"/> of environment <see cref="Env"/> from the main menu. A locked second
/// environment, or the one level offered for a video, is opened by pressing its watch button and sitting
/// through the rewarded video; asked to, it first opens the next locked gun on the carousel the same way.
/// Asked for a night, it presses the environment's survival button instead of going to the level screen.
/// Ends with the gameplay scene loaded, or with the bot stuck.
/// </summary>
internal sealed class MenuPilot(BotContext bot, int env, int level, bool unlockAGun = false, bool night = false) : BotScript(bot)
{
    public int Env { get; } = env;
    public int Level { get; } = level;

    public static string LevelButton(int level) => N.LevelButtonPrefix + (level + 1).ToString(CultureInfo.InvariantCulture);

    public IEnumerable Run()
    {
        yield return Until(() => World.ActiveSceneIndex == N.MenuScene && Hands.Shown(N.MainMenu), "the main menu");
        // The first run asks for ad consent over the menu; a player answers before anything else.
        yield return Frames(Rng.Next(3, 10));
        if (Hands.Shown(N.ConsentPrompt)) yield return Press(N.ConsentAccept);
        yield return Press(N.MainMenuPlay);
        yield return Until(() => Hands.Shown(N.CarouselContinue) || Hands.Shown(N.CarouselUnlock), "the gun carousel");
        if (unlockAGun) yield return UnlockNextGun();
        yield return BrowseCarousel();
        yield return Press(N.CarouselContinue);
        yield return Until(() => Hands.Shown(N.EnvScreen), "the environment screen");

        if (night)
        {
            // A night starts from the button under the card, not from the level screen.
            yield return Press(N.NightButtons[Env]);
            yield return Until(() => World.ActiveSceneIndex == ProgressKeys.SceneOf(Env), "the night to load");
            yield break;
        }
        if (Env > 0 && Hands.Shown(N.FarmWatch))
        {
            yield return WatchVideo(N.FarmWatch, () => !Hands.Shown(N.FarmWatch), "the second environment to open");
        }
        yield return Press(N.EnvCards[Env]);
        yield return Until(() => Hands.Shown(N.LevelScreen), "the level screen");

        yield return Press(LevelButton(Level));
        if (Hands.Shown(N.LevelWatch))
            yield return WatchVideo(N.LevelWatch, () => Hands.Shown(N.LevelPlay), "level " + Level + " to open");
        if (Hands.Shown(N.LevelMessage) && !Hands.Shown(N.LevelPlay))
        {
            GiveUp($"level {Level} of environment {Env} is locked behind earlier levels");
            yield break;
        }
        int scene = ProgressKeys.SceneOf(Env);
        yield return Press(N.LevelPlay);
        yield return Until(() => World.ActiveSceneIndex == scene, "the level to load");
    }

    // A player looks along the carousel before going on; the first gun is always open, so stepping back reaches one.
    private IEnumerable BrowseCarousel()
    {
        for (int look = Rng.Next(0, 4); look > 0 && Hands.Shown(N.CarouselNext); look--)
        {
            if (!Hands.Click(N.CarouselNext)) break;
            yield return Frames(Rng.Next(4, 12));
        }
        for (int back = 0; !Hands.Shown(N.CarouselContinue); back++)
        {
            if (back > CarouselLength()) { GiveUp("no open gun on the carousel"); yield break; }
            yield return Press(N.CarouselPrev);
        }
    }

    // A player who keeps losing buys a better gun with a video; with no video to be had, they play on without.
    private IEnumerable UnlockNextGun()
    {
        for (int step = 0; !Hands.Shown(N.CarouselUnlock); step++)
        {
            if (step > CarouselLength() || !Hands.Shown(N.CarouselNext)) yield break;
            yield return Press(N.CarouselNext);
        }
        yield return Press(N.CarouselUnlock);
        for (int i = 0; Hands.FullScreenAd() == null && !Hands.Shown(N.CarouselContinue); i++)
        {
            if (i > 60) yield break;
            yield return null;
        }
        yield return Until(() => Hands.Shown(N.CarouselContinue), "the gun's video to pay out", N.ScreenTimeoutFrames * 4);
    }

    // How many steps cross the whole carousel: the guns of its table.
    private int CarouselLength() => World.FindComponent<GunSelection>(includeInactive: true)?.guns.Count ?? 0;

    // A video still loading shows nothing when its button is pressed; a player presses again until one plays.
    private IEnumerable WatchVideo(string button, Func<bool> opened, string what)
    {
        for (int waited = 0; Hands.FullScreenAd() == null && !opened(); )
        {
            if (waited >= N.ScreenTimeoutFrames * 4) { GiveUp("waited too long for a rewarded video"); yield break; }
            yield return Press(button);
            for (int i = 0; i < VideoRetryFrames && Hands.FullScreenAd() == null && !opened(); i++, waited++) yield return null;
        }
        yield return Until(opened, what, N.ScreenTimeoutFrames * 4);
    }

    /// <summary>How long the bot waits for a video before pressing its button again (about two seconds).</summary>
    private const int VideoRetryFrames = 120;
}
