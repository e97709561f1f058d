// A zombie's personal space: the player's eyes never come nearer its chest than where it stops to strike.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;

namespace Hollowfield.Game.Enemies;

public sealed partial class NewEnemyAI
{
    [NotCopied] private CharacterBody? _playerMotor;

    /// <summary>Nearest, along the ground, the player's eyes may come to this zombie's chest: where it brakes to
    /// strike from, so its reaching arms (sized to the kind by its reach) stay out of the camera.</summary>
    public float PersonalSpace => reach - EnemyNames.ReachBrakeMargin;

    /// <summary>A player walking into the zombie's face is shoved back out to its personal space, through the
    /// character motor so walls still hold; what the motor cannot give (a wall or another zombie behind the player)
    /// the zombie gives up by stepping back itself. It runs after the player's fixed-step moves and before drawing,
    /// so the camera is never seen inside.</summary>
    private void KeepOutOfTheFace()
    {
        if (!_eyes.Exists()) return;
        var d = _eyes.Position - Transform.Position;
        if (MathF.Abs(d.Y) > EnemyNames.StrikeHeight) return;
        float space = PersonalSpace, along2 = d.X * d.X + d.Z * d.Z;
        if (along2 >= space * space) return;
        float along = MathF.Sqrt(along2);
        // Dead centre has no way out; the zombie's own forward is the way it would have been met.
        var away = along > 1e-4f ? new Vector3(d.X / along, 0f, d.Z / along) : Flat(Transform.Forward);
        if (_playerMotor.Exists() && _playerMotor.enabled)
        {
            _playerMotor.Move(away * (space - along));
            d = _eyes.Position - Transform.Position;
            along = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        float left = space - along;
        if (left <= EnemyNames.PersonalSpaceSlack || agent == null) return;
        var foot = Transform.Position - away * left - new Vector3(0f, agent.baseOffset, 0f);
        agent.Warp(foot);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }
}
