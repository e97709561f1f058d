// The objects one level adds to its scene, as the level extras list holds them.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies;

/// <summary>Objects placed inactive in the scene that one level switches on.</summary>
[ContentRecord]
public sealed class LevelObjects
{
    public List<SceneObject> objects = new();
}
