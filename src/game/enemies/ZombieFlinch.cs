// A shot zombie's flinch: its head snaps back, its trunk reels or its legs buckle, wherever the pellet struck.
using System.Numerics;
using Hollowfield.Platform.Core;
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
/// Put on a zombie by its first wound. It moves only what no clip moves (the rig under the root, and the head inside
/// the neck), so it lies over whatever the zombie is doing: a jolt that peaks <see cref="Peak"/> seconds after the
/// hit and is gone by <see cref="Seconds"/>.
/// </summary>
public sealed class ZombieFlinch : Component
{
    /// <summary>Seconds from the hit to the flinch at its fullest.</summary>
    public const float Peak = 0.06f;

    /// <summary>Seconds from the hit until the flinch is over.</summary>
    public const float Seconds = 0.4f;

    // How far each place gives, in degrees and metres.
    private const float HeadBack = 30f, HeadTurn = 14f, BodyBack = 11f, BodyTurn = 12f, LegsDip = 0.08f, LegsForward = 7f;

    private Transform? _rig, _neck;
    private Vector3 _rigPosition;
    private Quaternion _rigRotation;
    private readonly List<(Transform Head, Quaternion Unturned)> _heads = new();
    private WoundPlace _place;
    private float _side, _age = Seconds;

    /// <summary>Where the latest wound struck.</summary>
    public WoundPlace Place => _place;

    /// <summary>True while a flinch is playing.</summary>
    public bool Flinching => _age < Seconds;

    protected override void OnCreated()
    {
        _rig = Owner.FindChild(EnemyNames.RigObject)?.Transform;
        if (_rig == null) return;
        _rigPosition = _rig.LocalPosition;
        _rigRotation = _rig.LocalRotation;
        _neck = _rig.Owner.FindPath(EnemyNames.ModelObject + "/" + EnemyNames.NeckObject)?.Transform;
        if (_neck == null) return;
        for (int i = 0; i < _neck.ChildCount; i++)
        {
            var head = _neck.GetChild(i);
            if (head.Owner.Get<MeshRenderer>() != null) _heads.Add((head, head.LocalRotation));
        }
    }

    /// <summary>Starts a flinch for a pellet at <paramref name="point"/> (world) in <paramref name="place"/>.</summary>
    public void Hit(WoundPlace place, Vector3 point)
    {
        _place = place;
        _age = 0f;
        // The side the pellet struck turns away from it.
        var local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        _side = Math.Clamp(local.X / 0.25f, -1f, 1f);
        Apply();
    }

    /// <summary>Puts the rig and head back as they stand unflinched: a body laid down falls from there.</summary>
    public void Stop()
    {
        _age = Seconds;
        Apply();
    }

    protected override void OnFrame()
    {
        if (_age >= Seconds) return;
        _age += Time.FrameDelta;
        Apply();
    }

    private void Apply()
    {
        if (_rig == null) return;
        float k = Strength();
        float Rad(float deg) => deg * k * MathF.PI / 180f;
        var rig = Quaternion.Identity;
        var dip = Vector3.Zero;
        var head = Quaternion.Identity;
        switch (_place)
        {
            case WoundPlace.Head: head = Quaternion.CreateFromYawPitchRoll(Rad(-HeadTurn * _side), Rad(-HeadBack), Rad(HeadTurn * _side)); break;
            case WoundPlace.Body: rig = Quaternion.CreateFromYawPitchRoll(Rad(-BodyTurn * _side), Rad(-BodyBack), 0f); break;
            case WoundPlace.Legs:
                rig = Quaternion.CreateFromYawPitchRoll(0f, Rad(LegsForward), Rad(3f * _side));
                dip = new Vector3(0f, -LegsDip * k, 0f);
                break;
        }
        _rig.LocalRotation = Quaternion.Concatenate(_rigRotation, rig);
        _rig.LocalPosition = _rigPosition + dip;
        foreach (var (t, rest) in _heads) t.LocalRotation = Quaternion.Concatenate(rest, head);
    }

    // Up fast, back slowly, smooth at both ends.
    private float Strength()
    {
        if (_age >= Seconds) return 0f;
        float t = _age < Peak ? _age / Peak : 1f - (_age - Peak) / (Seconds - Peak);
        return t * t * (3f - 2f * t);
    }
}
