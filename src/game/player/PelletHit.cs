// What the display needs to know of one pellet that hit an enemy.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player;

/// <summary>One pellet on an enemy. <see cref="WeakSpot"/>: it hit a body part that multiplies damage (a head);
/// <see cref="Killed"/>: it took the body from above 0 hit points to 0.</summary>
public readonly record struct PelletHit(SceneObject Target, Vector3 Point, bool WeakSpot, bool Killed);
