// What the level screen reads of an environment's levels; the level tables in content supply it.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress;

/// <summary>One environment's levels, in play order, as the level screen shows them.</summary>
public interface ILevelList : IAsset
{
    /// <summary>Levels the environment has.</summary>
    int Count { get; }

    /// <summary>The chosen level's zombie count as the screen shows it ("7 zombies").</summary>
    string ZombieCountText(int level);

    /// <summary>What the level brings first in this environment ("New: Runner"; "New: Horde" when nothing is new).</summary>
    string BriefingText(int level);
}
