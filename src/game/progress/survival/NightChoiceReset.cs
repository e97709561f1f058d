// Back at the menu, a night chosen before is over: the next level started from here is the campaign's.
using Hollowfield.Game.Enemies.Survival;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress.Survival;

/// <summary>On an object of the menu scene that is always there; clears <see cref="NightChoice"/> and stops the night's recording when the menu loads.</summary>
public sealed class NightChoiceReset : Component
{
    protected override void OnCreated()
    {
        NightChoice.Clear(World);
        NightTape.Disarm(World);
    }
}
