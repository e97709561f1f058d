// What the screens show of a gun: its names on the armoury and the gun bar, and how it stands on the armoury's turntable.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Game.Player;

/// <summary>On a gun template's root beside its <see cref="WeaponBase"/> kind: read when content loads by the screens the
/// gun table fills. It does nothing in play.</summary>
public sealed class GunCard : Component
{
    /// <summary>The gun's name over the armoury's turntable ("PISTOL").</summary>
    public string title = "";

    /// <summary>The line under the armoury's name ("Semi-automatic pistol").</summary>
    public string detail = "";

    /// <summary>The name on the gun's button in the gun bar, where there are about ten letters of room ("RIFLE").</summary>
    public string barName = "";

    /// <summary>The model shown on the armoury's turntable (content/models/guns.jsonc).</summary>
    public ModelAsset? standModel;

    /// <summary>Metres the turntable model's middle sits off the turntable's centre, about which it turns (none by default).</summary>
    public Vector3 standPosition;

    /// <summary>The turntable model's size against the most of the stage it can fill (1, the default, fills it).</summary>
    [ContentRange(0.1, 1)] public float standScale = 1f;
}
