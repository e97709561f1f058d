// One animated value of a transform as four numbers: read at rest, blended between states, written back.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Animation;

/// <summary>
/// Packs a transform's position, scale, rotation or active flag into one Vector4, so that
/// AnimatorPlayback can hold mixed channels in plain arrays. Its binding takes the rest pose
/// through Read, its posing mixes two values through Blend during a fade, and Write applies the
/// result. The vector carries no tag, so a value must be written with the same kind it was read or
/// sampled with.
/// </summary>
internal static class ChannelValues
{
    public static Vector4 Blend(AnimatedChannel kind, Vector4 a, Vector4 b, float w) => kind switch
    {
        AnimatedChannel.Rotation => ToVector(Quaternion.Slerp(ToQuaternion(a), ToQuaternion(b), w)),
        AnimatedChannel.Active => b, // the flag follows the state in control: a hit flash shows at once, not halfway
        _ => Vector4.Lerp(a, b, w),
    };

    public static void Write(Transform t, AnimatedChannel kind, Vector4 v)
    {
        switch (kind)
        {
            case AnimatedChannel.Position:
                var p = new Vector3(v.X, v.Y, v.Z);
                if (t.LocalPosition != p) t.LocalPosition = p;
                break;
            case AnimatedChannel.Scale:
                var s = new Vector3(v.X, v.Y, v.Z);
                if (t.LocalScale != s) t.LocalScale = s;
                break;
            case AnimatedChannel.Rotation:
                // Normalized first, so a value that has drifted from unit length still sets a pure
                // rotation.
                var q = Quaternion.Normalize(ToQuaternion(v));
                if (t.LocalRotation != q) t.LocalRotation = q;
                break;
            default:
                // Read gives 1 or 0 for the flag, so this threshold restores a rest value exactly.
                t.Owner.SetActive(v.X >= 0.5f);
                break;
        }
    }

    public static Vector4 Read(Transform t, AnimatedChannel kind) => kind switch
    {
        AnimatedChannel.Position => new Vector4(t.LocalPosition, 0f),
        AnimatedChannel.Scale => new Vector4(t.LocalScale, 0f),
        AnimatedChannel.Rotation => ToVector(t.LocalRotation),
        _ => new Vector4(t.Owner.ActiveSelf ? 1f : 0f, 0f, 0f, 0f),
    };

    public static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
