// Flat art made of coloured shapes (content/pictures/*.jsonc), drawn to fill any rectangle at any size.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>The kinds of shape a picture is made of.</summary>
public enum PictureShapeKind
{
    /// <summary>A filled rectangle: <see cref="PictureShapeRecord.at"/> its top-left corner, <see cref="PictureShapeRecord.size"/> its size.</summary>
    Rect,
    /// <summary>A rectangle fading from <see cref="PictureShapeRecord.color"/> at the top to <see cref="PictureShapeRecord.bottomColor"/>.</summary>
    Gradient,
    /// <summary>A filled circle round <see cref="PictureShapeRecord.at"/>.</summary>
    Circle,
    /// <summary>A filled triangle on the three <see cref="PictureShapeRecord.points"/>.</summary>
    Triangle,
    /// <summary>A thick line between the two <see cref="PictureShapeRecord.points"/>.</summary>
    Line,
    /// <summary>A figure (<see cref="PictureShapeRecord.picture"/>) standing at <see cref="PictureShapeRecord.at"/>.</summary>
    Figure,
}

/// <summary>
/// One shape of a picture as written in content. In a picture, x runs 0…1 across its width and y 0…1 down its height;
/// radii and line widths are shares of its height (<see cref="radiusAcross"/> of its width). In a figure, x and y are
/// both in the figure's heights from the point it stands on.
/// </summary>
[ContentRecord]
public sealed class PictureShapeRecord
{
    /// <summary>What is drawn.</summary>
    public PictureShapeKind shape = PictureShapeKind.Rect;
    /// <summary>Rectangle's top-left corner, circle's centre, or where a figure stands.</summary>
    public Vector2 at;
    /// <summary>Rectangle's width and height.</summary>
    public Vector2 size;
    /// <summary>Corners of a triangle (three) or ends of a line (two).</summary>
    public List<Vector2> points = new();
    /// <summary>Circle's radius, in heights.</summary>
    public float radius;
    /// <summary>Circle's radius in widths instead, for a round part that must keep to something measured across.</summary>
    public float radiusAcross;
    /// <summary>Line's thickness, in heights.</summary>
    public float width;
    /// <summary>The figure placed here.</summary>
    public Picture? picture;
    /// <summary>The figure's height, in this picture's heights.</summary>
    public float scale = 1f;
    /// <summary>The figure faces the other way.</summary>
    public bool mirror;
    /// <summary>Fill colour (a gradient's top).</summary>
    public Color color = Color.White;
    /// <summary>A gradient's bottom colour.</summary>
    public Color bottomColor = Color.Black;
    /// <summary>Drawn only when the picture is shown in full, not as a backdrop or too small to make out.</summary>
    public bool detail;
    /// <summary>How many times the shape is drawn, each a <see cref="step"/> further on.</summary>
    public int repeat = 1;
    /// <summary>Offset between repeats.</summary>
    public Vector2 step;
}

/// <summary>A picture as written in content.</summary>
[ContentRecord]
public sealed class PictureRecord
{
    /// <summary>A figure: drawn only inside other pictures, measured in its own heights from where it stands.</summary>
    public bool figure;
    /// <summary>The shapes, in drawing order.</summary>
    public List<PictureShapeRecord> shapes = new();
}

/// <summary>A point of a picture: <see cref="Across"/> of the target's width plus <see cref="Along"/> of its height to
/// the right, and <see cref="Down"/> of its height down, from the target's top-left corner.</summary>
public readonly record struct PicturePoint(float Across, float Along, float Down)
{
    /// <summary>Where the point falls in a target at (<paramref name="x"/>, <paramref name="y"/>) of the given size, in pixels.</summary>
    public Vector2 In(float x, float y, float width, float height) => new(x + Across * width + Along * height, y + Down * height);
}

/// <summary>One shape ready to draw: corners or centre as <see cref="PicturePoint"/>s, a length (radius or thickness) as
/// a share of the target's width plus one of its height.</summary>
public readonly record struct PicturePart(PictureShapeKind Shape, PicturePoint A, PicturePoint B, PicturePoint C,
    float LengthAcross, float LengthDown, Color Color, Color BottomColor, bool Detail);

/// <summary>
/// A picture whose figures are flattened into plain shapes when it is built, so drawing never recurses. The desktop
/// draws <see cref="Parts"/> in order into the rectangle it is given.
/// </summary>
[AssetFamily(Folder, typeof(PictureRecord))]
public sealed class Picture : IAsset
{
    /// <summary>Folder under content/ that holds pictures.</summary>
    public const string Folder = "pictures";

    private Picture(string name, bool figure, IReadOnlyList<PicturePart> parts)
    {
        Name = name;
        IsFigure = figure;
        Parts = parts;
    }

    /// <inheritdoc/>
    public string Name { get; }

    /// <summary>Measured from where it stands, to be placed in other pictures.</summary>
    public bool IsFigure { get; }

    /// <summary>The shapes in drawing order, figures flattened. A figure's own parts are in its local heights:
    /// <see cref="PicturePoint.Along"/> across, <see cref="PicturePoint.Down"/> down.</summary>
    public IReadOnlyList<PicturePart> Parts { get; }

    /// <summary>The asset family's build step.</summary>
    public static Picture Build(string name, PictureRecord record)
    {
        var parts = new List<PicturePart>();
        for (int i = 0; i < record.shapes.Count; i++)
        {
            var s = record.shapes[i];
            if (s.repeat < 1) throw new ArgumentException($"picture \"{name}\": shapes[{i}].repeat is 1 or more");
            for (int n = 0; n < s.repeat; n++) Add(parts, name, i, s, s.step * n, record.figure);
        }
        return new Picture(name, record.figure, parts);
    }

    private static void Add(List<PicturePart> parts, string name, int index, PictureShapeRecord s, Vector2 offset, bool figure)
    {
        // In a figure, x is in heights like y; in a picture, it is a share of the width.
        PicturePoint P(Vector2 v) => figure ? new(0f, v.X + offset.X, v.Y + offset.Y) : new(v.X + offset.X, 0f, v.Y + offset.Y);
        var none = default(PicturePoint);
        var colour = s.color;
        switch (s.shape)
        {
            case PictureShapeKind.Rect or PictureShapeKind.Gradient:
                parts.Add(new(s.shape, P(s.at), P(s.at + s.size), none, 0f, 0f, colour, s.bottomColor, s.detail));
                break;
            case PictureShapeKind.Circle:
                bool across = s.radiusAcross > 0f;
                if (across && figure) throw new ArgumentException($"picture \"{name}\": shapes[{index}]: a figure measures radii in heights only");
                parts.Add(new(s.shape, P(s.at), none, none, across ? s.radiusAcross : 0f, across ? 0f : s.radius, colour, colour, s.detail));
                break;
            case PictureShapeKind.Triangle or PictureShapeKind.Line:
                int corners = s.shape == PictureShapeKind.Triangle ? 3 : 2;
                if (s.points.Count != corners)
                    throw new ArgumentException($"picture \"{name}\": shapes[{index}] is a {s.shape} and takes {corners} points, not {s.points.Count}");
                parts.Add(new(s.shape, P(s.points[0]), P(s.points[1]), corners == 3 ? P(s.points[2]) : none,
                    0f, s.width, colour, colour, s.detail));
                break;
            case PictureShapeKind.Figure:
                if (s.picture is not { IsFigure: true } inner)
                    throw new ArgumentException($"picture \"{name}\": shapes[{index}] places {(s.picture == null ? "no picture" : $"\"{s.picture.Name}\", which is not a figure")}");
                var at = P(s.at);
                float flip = s.mirror ? -1f : 1f;
                PicturePoint Place(PicturePoint q) => at with { Along = at.Along + flip * q.Along * s.scale, Down = at.Down + q.Down * s.scale };
                foreach (var q in inner.Parts)
                    parts.Add(q with { A = Place(q.A), B = Place(q.B), C = Place(q.C), LengthDown = q.LengthDown * s.scale, Detail = q.Detail || s.detail });
                break;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => $"picture {Name}";
}
