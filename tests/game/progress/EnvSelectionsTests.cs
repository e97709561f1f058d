// The environment screen's buttons from "UnlockedEnv", the saved choice, and the environment shown by CheckEnvLevels.
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Game.Progress;

/// <summary>
/// Checks how the environment screen turns the saved "UnlockedEnv" count into usable buttons, and
/// how CheckEnvLevels picks the environment to show from "SelectedEnv". Build returns a closed
/// screen, so a test can write preferences first and then activate it, which runs the lock check.
/// The screen is also reached through the static EnvSelections.ins, so the class shares a
/// collection with other menu tests and does not run in parallel with them.
/// </summary>
[Collection(MenuStatics.Name)]
public class EnvSelectionsTests
{
    private static (EnvSelections Screen, Button[] Buttons, SceneObject Watch) Build(MenuWorld m, int buttons = 2)
    {
        var screen = m.Closed<EnvSelections>("EnvSelection");
        var btns = Enumerable.Range(0, buttons).Select(i =>
        {
            var b = m.Obj("Env" + i).Add<Button>();
            b.interactable = i == 0;        // the scene starts with every environment but the first locked
            return b;
        }).ToArray();
        screen.envBtns = btns.ToList();
        screen.watchBtn = m.Obj("Watch");
        return (screen, btns, screen.watchBtn);
    }

    /// <summary>
    /// A count of n enables buttons 0 to n and logs one line for each: 0 gives one line, 1 gives
    /// two, and 2 still gives two because there are only two buttons. The watch button stays only
    /// while a button is locked.
    /// </summary>
    [Theory]
    [InlineData(null, 1, new[] { true, false }, true)]
    [InlineData(1, 2, new[] { true, true }, false)]
    [InlineData(2, 2, new[] { true, true }, false)]      // beyond the last button: all on, no more looping
    [InlineData(-4, 1, new[] { true, false }, true)]     // a negative count behaves as 0
    public void OpeningEnablesButtonsUpToTheUnlockedCount(int? stored, int lines, bool[] interactable, bool watchShown)
    {
        using var m = new MenuWorld();
        if (stored is int s) m.Prefs.Write("UnlockedEnv", s);
        var (screen, buttons, watch) = Build(m);
        screen.Owner.SetActive(true);
        // The int.MinValue fallback tells a stored 0 from a missing key, so the null case proves
        // that opening the screen writes the 0.
        Assert.Equal(stored ?? 0, m.Prefs.Read("UnlockedEnv", int.MinValue));
        Assert.Equal(lines, m.Log.Count("coming inside"));
        Assert.Equal(interactable, buttons.Select(b => b.interactable));
        Assert.Equal(watchShown, watch.ActiveSelf);
    }

    [Fact]
    public void EnvironmentPayoutOpensTheSecondButton()
    {
        using var m = new MenuWorld();
        var (screen, buttons, watch) = Build(m);
        screen.Owner.SetActive(true);
        m.Prefs.Write("UnlockedEnv", m.Prefs.Read("UnlockedEnv") + 1);   // what the payout does before it calls back
        // The screen is already open, so it must be told to read the raised count again.
        EnvSelections.ins!.CheckLock();
        Assert.True(buttons[1].interactable);
        Assert.False(watch.ActiveSelf);
    }

    [Fact]
    public void AGoneScreenIgnoresThePayout()
    {
        using var m = new MenuWorld();
        var (screen, buttons, _) = Build(m);
        screen.Owner.SetActive(true);
        m.World.Destroy(screen.Owner);
        m.Frame();
        m.Prefs.Write("UnlockedEnv", 1);
        // Opening the screen has logged lines of its own; clearing them leaves only what CheckLock
        // might add.
        m.Log.ClearHistory();
        // The static field still refers to the destroyed screen, so the call goes through and must
        // do nothing.
        EnvSelections.ins!.CheckLock();
        Assert.Empty(m.Log.History);
        Assert.False(buttons[1].interactable);
    }

    [Theory]
    [InlineData(null, "Se0", 0)]
    [InlineData(1, "Se1", 1)]
    [InlineData(5, "Se5", 0)]       // an index no button passes shows the first environment
    [InlineData(-1, "Se-1", 0)]
    public void CheckEnvLevelsShowsTheSavedEnvironment(int? chosen, string line, int shown)
    {
        using var m = new MenuWorld();
        var (screen, _, _) = Build(m);
        // SetEnv is called on a screen that was never opened, so saving the choice must not depend
        // on the screen being active.
        if (chosen is int env) screen.SetEnv(env);
        var levels = m.Closed<CheckEnvLevels>("Levels");
        // Both environments start active, so the test also proves that the other one gets hidden.
        levels.envs = m.Objs("World", 2, active: true);
        levels.Owner.SetActive(true);
        // The line carries the raw saved index, even when 5 or -1 falls back to environment 0.
        Assert.Equal([line], m.Log.History);
        Assert.Equal([shown == 0, shown == 1], levels.envs.Select(e => e.ActiveSelf));
        // With no choice made, showing the default must not create the key.
        Assert.Equal(chosen.HasValue, m.Prefs.Exists("SelectedEnv"));
    }
}
