// The record of what was heard: the latest starts kept whole, every start counted by clip.
namespace Hollowfield.Platform.Audio;

/// <summary>Kept small because each record holds its source object, destroyed or not; older records go in blocks.</summary>
internal sealed class PlayedLog(int kept)
{
    private readonly List<PlayedSound> _kept = new();
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public IReadOnlyList<PlayedSound> Kept => _kept;

    public long Total { get; private set; }

    public int Count(string clip) => _counts.GetValueOrDefault(clip);

    public void Add(in PlayedSound p)
    {
        if (_kept.Count >= kept) _kept.RemoveRange(0, kept / 4);
        _kept.Add(p);
        _counts[p.Clip] = _counts.GetValueOrDefault(p.Clip) + 1;
        Total++;
    }

    public void Clear()
    {
        _kept.Clear();
        _counts.Clear();
        Total = 0;
    }
}
