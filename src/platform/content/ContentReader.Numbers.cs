// Numbers in content: finite, within what a float holds, and places and scales within any level's reach.
using System.Numerics;

namespace Hollowfield.Platform.Content;

internal sealed partial class ContentReader
{
    /// <summary>Metres from the origin no object is placed beyond: levels span a few hundred.</summary>
    internal const float MaxCoordinate = 100_000f;

    /// <summary>The largest scale factor on any axis.</summary>
    internal const float MaxScale = 10_000f;

    // 1e39 reads as a finite double but turns into Infinity as a float, and a level placed at Infinity never ends.
    private float Single(JNode node, string? path, string field)
    {
        double v = Number(node, path, field);
        if (Math.Abs(v) > float.MaxValue) throw Error(node, path, field, $"{node.Text} is beyond what a float holds (about 3.4e38)");
        return (float)v;
    }

    private Vector3 Within(Vector3 v, float max, JNode node, string? path, string field)
    {
        if (Math.Abs(v.X) > max || Math.Abs(v.Y) > max || Math.Abs(v.Z) > max)
            throw Error(node, path, field, $"{node.Describe()} is out of range (each value at most {max:0} either way)");
        return v;
    }
}
