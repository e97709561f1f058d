// The game's side of a world's set-up: its key actions, settings and input names, and when it counts as being played.
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Game.Progress;
using Hollowfield.Game.Progress.Settings;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Settings;

namespace Hollowfield.Game;

/// <summary>Found by the component registry in the game's assembly; one instance per world.</summary>
public sealed class HollowfieldSetup : IGameSetup
{
    public IReadOnlyList<KeyAction> KeyActions => PlayerControls.KeyActionList;

    public IReadOnlyList<SettingInfo> Settings => GameSettings.All;

    public InputMap Input => PlayerControls.Input;

    // The menu at 0, then one gameplay scene per environment (ProgressKeys.SceneOf).
    public IReadOnlyList<string> NumberedScenes { get; } = ["the menu", "the town", "the farm"];

    public IReadOnlyList<int> EnvironmentScenes { get; } =
        Enumerable.Range(0, ProgressKeys.EnvironmentCount).Select(ProgressKeys.SceneOf).ToList();

    public bool InPlay(World world) => PlayRule.Holds(world);

    public void FocusLost(World world)
    {
        var hud = GamePlayUI.ins;
        if (hud.Exists()) hud.PauseWithoutAd();
        else world.Time.Scale = 0f;
    }
}
