// A shot zombie's flinch: its head snaps back, its trunk reels or its legs buckle, wherever the pellet struck.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Game.Enemies;

/// <summary>Where on a zombie a pellet struck.</summary>
public enum WoundPlace
{
    Body,
    Head,
    Legs,
}

/// <summary>
/// Put on a zombie by its first wound. It turns only what no clip moves and no hit shape hangs from (the shown head
/// inside the neck, the shown torso, the shown pair of legs at the hips), so it lies over whatever the zombie is doing
/// and never moves where the next shot must land: a jolt that peaks <see cref="Peak"/> seconds after the hit and is
/// gone by <see cref="Seconds"/>.
/// </summary>
public sealed class ZombieFlinch : Component
{
    /// <summary>Seconds from the hit to the flinch at its fullest.</summary>
    public const float Peak = 0.06f;

    /// <summary>Seconds from the hit until the flinch is over.</summary>
    public const float Seconds = 0.4f;

    // How far each place turns, in degrees.
    private const float HeadBack = 30f, HeadTurn = 14f, BodyBack = 9f, BodyTurn = 12f, LegsBack = 14f, LegsTurn = 8f;

    private readonly List<(Transform Part, Quaternion Unturned)> _heads = new(), _torsos = new(), _legs = new();
    private WoundPlace _place;
    private float _side, _age = Seconds;

    /// <summary>Where the latest wound struck.</summary>
    public WoundPlace Place => _place;

    /// <summary>True while a flinch is playing.</summary>
    public bool Flinching => _age < Seconds;

    protected override void OnCreated()
    {
        var model = Owner.FindPath(EnemyNames.RigObject + "/" + EnemyNames.ModelObject);
        if (model == null) return;
        Collect(model.FindChild(EnemyNames.NeckObject), _heads, drawn: true);
        Collect(model, _torsos, drawn: true, EnemyNames.TorsoPrefix);
        Collect(model.FindChild(EnemyNames.HipsObject), _legs, drawn: false, EnemyNames.LegsPrefix);
    }

    /// <summary>Starts a flinch for a pellet at <paramref name="point"/> (world) in <paramref name="place"/>.</summary>
    public void Hit(WoundPlace place, Vector3 point)
    {
        if (_age < Seconds && place != _place) Turn(_place, 0f);
        _place = place;
        _age = 0f;
        // The side the pellet struck turns away from it.
        var local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        _side = Math.Clamp(local.X / 0.25f, -1f, 1f);
        Turn(_place, Strength());
    }

    /// <summary>Puts every part back as it stands unflinched: a body laid down falls from there.</summary>
    public void Stop()
    {
        _age = Seconds;
        Turn(_place, 0f);
    }

    protected override void OnFrame()
    {
        if (_age >= Seconds) return;
        _age += Time.FrameDelta;
        Turn(_place, Strength());
    }

    private void Turn(WoundPlace place, float k)
    {
        float Rad(float deg) => deg * k * MathF.PI / 180f;
        var (parts, turn) = place switch
        {
            WoundPlace.Head => (_heads, Quaternion.CreateFromYawPitchRoll(Rad(-HeadTurn * _side), Rad(-HeadBack), Rad(HeadTurn * _side))),
            WoundPlace.Legs => (_legs, Quaternion.CreateFromYawPitchRoll(0f, Rad(LegsBack), Rad(LegsTurn * _side))),
            _ => (_torsos, Quaternion.CreateFromYawPitchRoll(Rad(-BodyTurn * _side), Rad(-BodyBack), 0f)),
        };
        foreach (var (t, unturned) in parts) t.LocalRotation = Quaternion.Concatenate(unturned, turn);
    }

    // The variants under a part that draw (or, for legs, hold what draws), by name where a prefix is given.
    private static void Collect(SceneObject? parent, List<(Transform, Quaternion)> into, bool drawn, string? prefix = null)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (prefix != null && !child.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (drawn && child.Get<MeshRenderer>() == null || child.Get<Collider>() != null) continue;
            into.Add((child.Transform, child.Transform.LocalRotation));
        }
    }

    // Up fast, back slowly, smooth at both ends.
    private float Strength()
    {
        if (_age >= Seconds) return 0f;
        float t = _age < Peak ? _age / Peak : 1f - (_age - Peak) / (Seconds - Peak);
        return t * t * (3f - 2f * t);
    }
}
