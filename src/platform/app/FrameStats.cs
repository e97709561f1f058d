// Wall-clock time of each frame, summarised as the stats line.
using System.Globalization;

namespace Hollowfield.Platform.App;

internal sealed class FrameStats
{
    private readonly List<double> _ms = new(4096);

    public int Count => _ms.Count;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    /// <summary>The value below which <paramref name="fraction"/> of the frames fall (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public double Max => _ms.Count == 0 ? 0 : _ms.Max();

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"frames={_ms.Count} frame_ms_p50={Percentile(0.5):F3} frame_ms_p99={Percentile(0.99):F3} frame_ms_max={Max:F3}");
}
