// An axis-aligned rectangle in screen pixels (origin top left, y down).
using System.Numerics;

namespace Hollowfield.Platform.Ui;

/// <summary>A rectangle in screen pixels, origin top left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>Right edge.</summary>
    public float Right => X + Width;
    /// <summary>Bottom edge.</summary>
    public float Bottom => Y + Height;
    /// <summary>Centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Inclusive of the top and left edges, exclusive of the others, so neighbours never both claim a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;

    /// <summary>The rectangle between the four edges.</summary>
    public static ScreenRect FromEdges(float left, float top, float right, float bottom) =>
        new(left, top, right - left, bottom - top);
}
