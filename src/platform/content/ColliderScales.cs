// A collider under a scale of zero on some axis loads as a sliver the physics clamps to nothing useful: refused at load.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;

namespace Hollowfield.Platform.Content;

internal static class ColliderScales
{
    /// <summary>The first object written in a file whose scale flattens a collider on it or under it, with the
    /// problem in words; null when every collider keeps its size. Character bodies ignore scale and are left out.</summary>
    public static (SceneObject Obj, string Problem)? Flattened(IEnumerable<SceneObject> written)
    {
        foreach (var obj in written)
        {
            var s = obj.Transform.LocalScale;
            string? axis = s.X == 0 ? "X" : s.Y == 0 ? "Y" : s.Z == 0 ? "Z" : null;
            if (axis == null || FirstCollider(obj) is not { } c) continue;
            string where = c.Owner == obj ? "on this object" : $"on '{c.Owner.Path}'";
            return (obj, $"a scale of {Shown(s)} leaves the {c.GetType().Name} {where} no size along {axis}; give each axis a size (a small one flattens it)");
        }
        return null;
    }

    private static Collider? FirstCollider(SceneObject obj)
    {
        foreach (var c in obj.Components)
            if (c is Collider collider and not CharacterBody) return collider;
        for (int i = 0; i < obj.ChildCount; i++)
            if (FirstCollider(obj.GetChild(i)) is { } below) return below;
        return null;
    }

    private static string Shown(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
}
