// The gun carousel: key creation on opening, stepping and wrapping, lock display and the gun payout.
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Game.Progress;

/// <summary>
/// Drives the gun carousel through opening, stepping, unlocking and closing, and checks the saved
/// "Gun" keys, the log and what is visible. The nested Carousel wires a closed screen to its
/// buttons and per-gun objects; a test may change preferences or references before Open, because
/// activating the screen creates missing keys and shows a gun. Steps are direct calls to NextGun
/// and PrevGun, so wrapping can be tested even where the button is disabled. GunSelection.ins is
/// static, hence the shared collection.
/// </summary>
[Collection(MenuStatics.Name)]
public class GunSelectionTests
{
    private sealed class Carousel : IDisposable
    {
        public readonly MenuWorld M = new();
        public readonly GunSelection Screen;
        public readonly Button Next, Prev;
        public readonly SceneObject Unlock, Play;

        public Carousel(int guns)
        {
            // The screen is created closed so that the lists and buttons below are in place before
            // anything runs on activation.
            Screen = M.Closed<GunSelection>("GunSelection");
            Next = M.Obj("Next").Add<Button>();
            Prev = M.Obj("Prev").Add<Button>();
            Unlock = M.Obj("Unlock");
            Play = M.Obj("Play");
            Screen.guns = M.Objs("Gun", guns);
            Screen.gunNameTxt = M.Objs("Name", guns);
            Screen.gunDamagetxt = M.Objs("Damage", guns);
            (Screen.nextBtn, Screen.prevBtn, Screen.unlockBtn, Screen.playBtn) = (Next, Prev, Unlock, Play);
        }

        public void Open()
        {
            Screen.Owner.SetActive(true);
            M.Frame();
        }

        public void Close() => Screen.Owner.SetActive(false);

        /// <summary>Index of the one gun shown (its model and both labels), or -1 when that is not exactly one.</summary>
        public int Shown
        {
            // Returning -1 for any mismatch lets one comparison with the expected index cover the
            // model, the name and the damage label: model 2 shown with label 1 gives -1, not 2.
            get
            {
                var on = Enumerable.Range(0, Screen.guns.Count).Where(i => Screen.guns[i].ActiveSelf).ToList();
                if (on.Count != 1) return -1;
                int i = on[0];
                bool labelsMatch = Enumerable.Range(0, Screen.guns.Count)
                    .All(j => Screen.gunNameTxt[j].ActiveSelf == (j == i) && Screen.gunDamagetxt[j].ActiveSelf == (j == i));
                return labelsMatch ? i : -1;
            }
        }

        public void Dispose() => M.Dispose();
    }

    [Fact]
    public void FirstOpeningCreatesLockedKeysThenTheFirstGunUnlocked()
    {
        using var c = new Carousel(4);
        Assert.Empty(c.M.Prefs.CreationOrder);
        c.Open();
        // Gun0 comes last: the locked keys are created first, each logging "0", and then the first
        // gun is saved as unlocked.
        Assert.Equal(["Gun1", "Gun2", "Gun3", "Gun0"], c.M.Prefs.CreationOrder);
        Assert.Equal([1, 0, 0, 0], Enumerable.Range(0, 4).Select(i => c.M.Prefs.Read("Gun" + i)));
        Assert.Equal(["0", "0", "0", "gunIndex 0"], c.M.Log.History);
        Assert.Equal(0, c.Shown);
        Assert.True(c.Play.ActiveSelf, "the first gun is unlocked: play shows");
        Assert.False(c.Unlock.ActiveSelf);
        Assert.False(c.Prev.interactable, "no previous gun at the start");
        Assert.True(c.Next.interactable);
    }

    [Fact]
    public void OpeningAgainOnlyAddsMissingKeys()
    {
        using var c = new Carousel(4);
        // These two writes come first in the creation order; opening then adds only Gun1 and Gun3,
        // which is why "0" is logged twice and not three times.
        c.M.Prefs.Write("Gun2", 1);
        c.M.Prefs.Write("Gun0", 1);
        c.Open();
        Assert.Equal(["Gun2", "Gun0", "Gun1", "Gun3"], c.M.Prefs.CreationOrder);
        Assert.Equal(2, c.M.Log.Count("0"));
        Assert.Equal((1, 1), (c.M.Prefs.Read("Gun2"), c.M.Prefs.Read("Gun0")));
    }

    /// <summary>
    /// With four guns the index wraps at both ends: "P" goes from 0 to 3, and "NNNN" goes 1, 2, 3
    /// and back to 0.
    /// </summary>
    [Theory]
    // steps from gun 0; each entry: the shown gun afterwards and whether it offers the video
    [InlineData("N", 1, true)]
    [InlineData("NP", 0, false)]
    [InlineData("P", 3, true)]        // wraps back to the last gun
    [InlineData("NNNN", 0, false)]    // wraps forward to the first
    [InlineData("NN", 2, false)]      // gun 2 was unlocked before
    [InlineData("NNN", 3, true)]      // "Gun3" holds 2: anything but 1 is locked
    public void SteppingShowsOneGunAndItsLock(string steps, int shown, bool offersVideo)
    {
        using var c = new Carousel(4);
        c.M.Prefs.Write("Gun2", 1);
        c.M.Prefs.Write("Gun3", 2);
        c.Open();
        foreach (char s in steps)
            if (s == 'N') c.Screen.NextGun(); else c.Screen.PrevGun();
        c.M.Frame();
        Assert.Equal(shown, c.Shown);
        Assert.Equal((offersVideo, !offersVideo), (c.Unlock.ActiveSelf, c.Play.ActiveSelf));
        // Next is enabled for guns 0 to 2 and Prev for 1 to 3, although the step methods
        // themselves wrap.
        Assert.Equal((shown < 3, shown > 0), (c.Next.interactable, c.Prev.interactable));
        Assert.Equal("gunIndex " + shown, c.M.Log.History[^1]);
    }

    /// <summary>
    /// A single gun is both first and last, so both buttons are off, and a step in either direction
    /// wraps to gun 0 again.
    /// </summary>
    [Fact]
    public void WithOneGunNeitherStepButtonWorks()
    {
        using var c = new Carousel(1);
        c.Open();
        Assert.Equal(["Gun0"], c.M.Prefs.CreationOrder);
        Assert.False(c.Next.interactable);
        Assert.False(c.Prev.interactable);
        c.Screen.NextGun();
        c.Screen.PrevGun();
        Assert.Equal(0, c.Shown);
    }

    /// <summary>
    /// In "NP" without a Prev button, the step to gun 1 succeeds and the step back ends early,
    /// leaving gun 1 shown. The wrap from 0 to 3 works with either button missing.
    /// </summary>
    [Theory]
    // the step button the scene lacks, steps from gun 0, the gun shown afterwards
    [InlineData("next", "N", 0)]     // the step that needs the missing button ends there
    [InlineData("next", "P", 3)]     // wrapping back touches no step button
    [InlineData("prev", "NP", 1)]
    [InlineData("prev", "P", 3)]
    public void AMissingStepButtonEndsOnlyTheStepThatNeedsIt(string missing, string steps, int shown)
    {
        using var c = new Carousel(4);
        if (missing == "next") c.Screen.nextBtn = null; else c.Screen.prevBtn = null;
        c.Open();
        foreach (char s in steps)
            if (s == 'N') c.Screen.NextGun(); else c.Screen.PrevGun();
        Assert.Equal(shown, c.Shown);
    }

    [Fact]
    public void GunPayoutUnlocksOnlyTheGunOnDisplay()
    {
        using var c = new Carousel(5);
        c.Open();
        // Three steps from gun 0 put gun 3 on display, still locked.
        for (int i = 0; i < 3; i++) c.Screen.NextGun();
        Assert.True(c.Unlock.ActiveSelf);
        c.Screen.UnlockCurrentGun();
        // Only Gun3 changes to 1; Gun0 was already unlocked by the first opening.
        Assert.Equal([1, 0, 0, 1, 0], Enumerable.Range(0, 5).Select(i => c.M.Prefs.Read("Gun" + i)));
        Assert.True(c.Play.ActiveSelf);
        Assert.False(c.Unlock.ActiveSelf);
    }

    /// <summary>
    /// The index on display survives closing and reopening, so the second Open does not start again
    /// from gun 0.
    /// </summary>
    [Fact]
    public void ReturningToTheCarouselShowsTheGunLeftOnDisplay()
    {
        using var c = new Carousel(4);
        c.Open();
        c.Screen.NextGun();
        c.Screen.NextGun();
        c.Close();
        c.Open();
        Assert.Equal(2, c.Shown);
    }

    [Fact]
    public void ADuplicateLeavesTheSingletonAloneAndAGoneScreenIgnoresItsPayout()
    {
        using var c = new Carousel(3);
        c.Open();
        // The first screen is still alive, so adding a second one must not take over the static
        // reference.
        c.M.Obj("Duplicate").Add<GunSelection>();
        Assert.Same(c.Screen, GunSelection.ins);

        c.Screen.NextGun();                      // gun 1, locked
        c.M.World.Destroy(c.Screen.Owner);
        c.M.Frame();
        GunSelection.ins!.UnlockCurrentGun();    // a payout arriving after the menu scene went away
        // Opening saved Gun1 as 0, and the late payout must leave it so even though gun 1 was on
        // display.
        Assert.Equal(0, c.M.Prefs.Read("Gun1"));

        // Once the old screen is destroyed, a new one does take over the static reference, as
        // happens when the menu is loaded again.
        var next = c.M.Obj("Reloaded").Add<GunSelection>();
        Assert.Same(next, GunSelection.ins);
    }
}
