// The rounded shapes a sculpt is written in: their forms, a shape as content writes it, a kind's edits, and the shape as meshed.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>The rounded shapes a sculpt is blended from.</summary>
public enum SculptForm
{
    /// <summary>An ellipsoid of radii <see cref="SculptShapeRecord.size"/>, turned by its rotation.</summary>
    Ball,
    /// <summary>A rounded limb from <see cref="SculptShapeRecord.position"/> to <see cref="SculptShapeRecord.to"/>,
    /// <see cref="SculptShapeRecord.radius"/> thick at the first end and <see cref="SculptShapeRecord.radiusTo"/> at the other.</summary>
    Limb,
    /// <summary>A box of half sizes <see cref="SculptShapeRecord.size"/> with edges rounded by <see cref="SculptShapeRecord.round"/>.</summary>
    Block,
}

/// <summary>One rounded shape of a sculpt as written in content. Units: metres and degrees, in the model's space.</summary>
[ContentRecord]
public sealed class SculptShapeRecord
{
    /// <summary>A name a zombie kind's reshaping can find it by (several shapes may share one); empty for none.</summary>
    public string name = "";
    /// <summary>Which rounded shape.</summary>
    public SculptForm form = SculptForm.Ball;
    /// <summary>Centre of a ball or block; the first end of a limb.</summary>
    public Vector3 position;
    /// <summary>The other end of a limb.</summary>
    public Vector3 to;
    /// <summary>Radii of a ball, half sizes of a block.</summary>
    public Vector3 size = new(0.1f);
    /// <summary>A limb's thickness (radius) at its first end.</summary>
    public float radius = 0.05f;
    /// <summary>A limb's radius at its other end; below 0 the same as <see cref="radius"/>.</summary>
    public float radiusTo = -1f;
    /// <summary>Euler angles of a ball or block, degrees (applied Z, then X, then Y).</summary>
    public Vector3 rotation;
    /// <summary>How far a block's edges are rounded.</summary>
    public float round = 0.02f;
    /// <summary>How far it melts into the shapes before it, so joins are smooth and creases soft.</summary>
    public float blend = 0.03f;
    /// <summary>Cut out of the shapes before it instead of added (a tear, an open mouth); its colour lines the cut.</summary>
    public bool carve;
    /// <summary>How far lumps push its surface in and out (ragged cloth, swollen flesh).</summary>
    public float rough;
    /// <summary>Its colour where it shows.</summary>
    public Color color = new(0.75f, 0.75f, 0.75f);
}

/// <summary>A change a zombie kind makes to the named shapes of every sculpt it shows, in each sculpt's own space.</summary>
[ContentRecord]
public sealed class SculptEdit
{
    /// <summary>The name of the shapes changed.</summary>
    public string shape = "";
    /// <summary>Ball and block: times each radius or half size. Limb: x times both radii, y times its length.</summary>
    public Vector3 scale = Vector3.One;
    /// <summary>Added to a ball's or block's centre, or to both ends of a limb.</summary>
    public Vector3 move;
    /// <summary>Added to a limb's other end only, after <see cref="move"/>.</summary>
    public Vector3 moveTo;
}

/// <summary>One rounded shape, ready to measure.</summary>
public readonly record struct SculptShape(string Name, SculptForm Form, Vector3 Position, Vector3 To, Vector3 Size, float Radius,
    float RadiusTo, Quaternion Rotation, float Round, float Blend, bool Carve, float Rough, Color Color);

/// <summary>How finely a sculpt is meshed: finer for what is near, coarser for a zombie far down the street.</summary>
public enum SculptDetail
{
    /// <summary>The grid's own mesh, cells of <see cref="Sculpt.CellSize"/>.</summary>
    Fine,
    /// <summary>Within <see cref="Sculpt.Strays"/>[1] of the surface, for a body at arm's length.</summary>
    Near,
    /// <summary>Within <see cref="Sculpt.Strays"/>[2], for a body a couple of metres off.</summary>
    Coarse,
    /// <summary>Within <see cref="Sculpt.Strays"/>[3], for a body across the road.</summary>
    Tiny,
    /// <summary>Within <see cref="Sculpt.Strays"/>[4], for the crowd down the street.</summary>
    Far,
}
