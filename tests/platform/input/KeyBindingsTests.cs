// The binding table: a key does one action, reserved keys stay the window's, and rebound keys drive what they were moved to.
using Hollowfield.Game.Player;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Platform.Input;

/// <summary>
/// Checks KeyBindings with the game's real action list and in-memory preferences. TryBind either
/// moves an action to a key or refuses with a reason, and a new KeyBindings over the same
/// preferences stands for the next start of the game. Feed turns held physical keys into the input
/// frame that the game reads, so the rebinding tests look at both the table and that frame.
/// </summary>
public class KeyBindingsTests
{
    [Fact]
    public void AKeyThatAlreadyDoesAnotherActionIsRefusedAndNothingChanges()
    {
        var prefs = new MemoryPreferences();
        var keys = new KeyBindings(prefs, PlayerControls.KeyActionList);
        int changes = 0;
        keys.Changed += () => changes++;

        var result = keys.TryBind("Jump", Key.R, out var conflict);

        Assert.Equal(BindResult.Conflict, result);
        Assert.Equal("Reload", conflict?.Name);
        Assert.Equal(Key.Space, keys.KeyFor("Jump"));
        Assert.Equal(Key.R, keys.KeyFor("Reload"));
        // Neither building the table nor a refused bind writes to the preferences, so defaults are
        // not stored just by loading.
        Assert.Empty(prefs.Snapshot());
        Assert.Equal(0, changes);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Up)]
    [InlineData(Key.F3)]
    [InlineData(Key.None)]
    public void KeysTheWindowAndMenusNeedCannotBeBound(Key key)
    {
        var keys = new KeyBindings(new MemoryPreferences(), PlayerControls.KeyActionList);
        Assert.Equal(BindResult.Reserved, keys.TryBind("Jump", key, out _));
        Assert.Equal(Key.Space, keys.KeyFor("Jump"));
    }

    [Fact]
    public void ReboundKeysFeedTheirActionAndTheOldKeyNoLonger()
    {
        var keys = new KeyBindings(new MemoryPreferences(), PlayerControls.KeyActionList);
        Assert.Equal(BindResult.Bound, keys.TryBind("Run", Key.C, out _));
        Assert.Equal(BindResult.Bound, keys.TryBind("Gun1", Key.Q, out _));
        // Left Shift is Run's default, so Run has to move to C first; otherwise this bind would be
        // a conflict.
        Assert.Equal(BindResult.Bound, keys.TryBind("Jump", Key.LeftShift, out _));

        var frame = Feed(keys, Key.C, Key.Q, Key.W, Key.LeftShift);
        // The frame reports Run as Left Shift and Gun1 as Alpha1, the keys the game reads,
        // whichever physical keys now drive them.
        Assert.True(frame.IsKeyHeld(Key.LeftShift), "C runs");
        Assert.True(frame.IsKeyHeld(Key.Alpha1), "Q draws gun 1");
        Assert.True(frame.IsButtonHeld(InputNames.Jump), "Left Shift jumps");
        Assert.Equal(1f, frame.ReadAxis(InputNames.Vertical));
        // Keys that the table handles must not also pass straight through, or Left Shift would run
        // as well as jump. Escape belongs to no action here and passes.
        Assert.False(keys.PassesRaw(Key.LeftShift));
        Assert.False(keys.PassesRaw(Key.Alpha1));
        Assert.True(keys.PassesRaw(Key.Escape));

        // A new frame holding just the old keys: with Gun1 on Q and Jump on Left Shift, neither
        // may do anything.
        var old = Feed(keys, Key.Alpha1, Key.Space);
        Assert.False(old.IsKeyHeld(Key.Alpha1));
        Assert.False(old.IsButtonHeld(InputNames.Jump));
    }

    [Fact]
    public void ASaveWithTwoActionsOnOneKeyLoadsWithTheLaterOneOnItsDefault()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("BindJump", KeyCodes.Code(Key.G));
        prefs.Write("BindReload", KeyCodes.Code(Key.G));
        // This saved number yields no usable key, so Run falls back to Left Shift. Jump keeps G,
        // and Reload, which loses the clash, returns to R.
        prefs.Write("BindRun", 12345);
        var keys = new KeyBindings(prefs, PlayerControls.KeyActionList);
        Assert.Equal(Key.G, keys.KeyFor("Jump"));
        Assert.Equal(Key.R, keys.KeyFor("Reload"));
        Assert.Equal(Key.LeftShift, keys.KeyFor("Run"));
    }

    [Fact]
    public void ResetBringsBackTheDefaultsAndOverwritesTheSavedOnes()
    {
        var prefs = new MemoryPreferences();
        var keys = new KeyBindings(prefs, PlayerControls.KeyActionList);
        keys.TryBind("Jump", Key.J, out _);
        keys.ResetToDefaults();
        Assert.Equal(Key.Space, keys.KeyFor("Jump"));
        // The default is written out over the saved J, so the next load finds Space and not the
        // old choice.
        Assert.Equal(KeyCodes.Code(Key.Space), prefs.Read("BindJump"));
        Assert.Equal(Key.Space, new KeyBindings(prefs, PlayerControls.KeyActionList).KeyFor("Jump"));
    }

    [Fact]
    public void EveryKeyHasItsOwnSavedNumber()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        // The list comes from the enum itself, so a Key member added later is checked here without
        // a change to the test.
        Assert.All(keys, k => Assert.Equal(k, KeyCodes.FromSaved(KeyCodes.Code(k))));
        Assert.Equal(keys.Count, keys.Select(KeyCodes.Code).Distinct().Count());
    }

    private static InputFrame Feed(KeyBindings keys, params Key[] held)
    {
        var frame = new InputFrame();
        keys.Feed(k => held.Contains(k), _ => false, frame);
        return frame;
    }
}
