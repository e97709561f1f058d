// The way into a survival night from the environment screen: one button under each environment's card.
using Hollowfield.Game.Enemies.Survival;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress.Survival;

/// <summary>
/// On the environment screen, beside <see cref="EnvSelections"/>. A night can be played in either environment, the
/// campaign's locked one too, with the guns the player owns: it opens nothing of the campaign and writes no campaign
/// key (not even the chosen environment); the choice is held by the world until the menu shows again.
/// </summary>
public sealed class NightEntry : Component
{
    /// <summary>One button per environment, by environment index, bound to <see cref="StartNight"/>.</summary>
    public List<Button> nightBtns = new();

    /// <summary>Starts an endless night in environment <paramref name="env"/>.</summary>
    [Bindable]
    public void StartNight(int env)
    {
        if (env < 0 || env >= ProgressKeys.EnvironmentCount) return;
        NightChoice.Choose(World, env);
        NightTape.Arm(World, env);
        World.LoadScene(ProgressKeys.SceneOf(env));
    }
}
