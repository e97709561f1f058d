// One level's zombie templates, as the spawner's list holds them.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies;

/// <summary>The templates that one level may create; each carries <see cref="NewEnemyAI"/> and a minimap marker.</summary>
[ContentRecord]
public sealed class Zombies
{
    /// <summary>Zombie templates, drawn uniformly for every zombie of the level.</summary>
    public List<Template> zombies = new();
}
