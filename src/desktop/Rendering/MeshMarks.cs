// What the renderer notes about meshes from frame to frame (held in hand, merged into scenery), kept here by
// component so the platform's meshes carry nothing of the renderer's.
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Desktop.Rendering;

/// <summary>The renderer's side table of meshes. Only meshes held or merged have an entry; main thread only.</summary>
internal sealed class MeshMarks
{
    private readonly Dictionary<MeshRenderer, Mark> _marks = new();
    private readonly List<MeshRenderer> _gone = new();

    /// <summary>Marks a part of the held item for frame <paramref name="frame"/>; false when it already was.</summary>
    public bool MarkHeld(MeshRenderer m, long frame)
    {
        var mark = Of(m);
        if (mark.HeldFrame == frame) return false;
        mark.HeldFrame = frame;
        mark.EverHeld = true;
        return true;
    }

    public bool HeldIn(MeshRenderer m, long frame) => _marks.TryGetValue(m, out var mark) && mark.HeldFrame == frame;

    /// <summary>True when the mesh is drawn some other way in <paramref name="frame"/>: as part of the held item, or in a merged batch.</summary>
    public bool DrawnApart(MeshRenderer m, long frame) => _marks.TryGetValue(m, out var mark) && (mark.HeldFrame == frame || mark.Batch != 0);

    /// <summary>True when the mesh was ever part of the held item, or is in a merged batch: it is not merged (again).</summary>
    public bool Unmergeable(MeshRenderer m) => _marks.TryGetValue(m, out var mark) && (mark.EverHeld || mark.Batch != 0);

    /// <summary>Notes the merged batch the mesh is drawn in (0: drawn on its own again).</summary>
    public void SetBatch(MeshRenderer m, int batch)
    {
        if (batch != 0) Of(m).Batch = batch;
        else if (_marks.TryGetValue(m, out var mark))
        {
            mark.Batch = 0;
            if (!mark.EverHeld) _marks.Remove(m);
        }
    }

    /// <summary>Drops the entries of destroyed meshes (at a scene load), so a long run keeps none of them.</summary>
    public void ForgetDestroyed()
    {
        _gone.Clear();
        foreach (var m in _marks.Keys)
            if (m.IsDestroyed) _gone.Add(m);
        foreach (var m in _gone) _marks.Remove(m);
        _gone.Clear();
    }

    private Mark Of(MeshRenderer m)
    {
        if (!_marks.TryGetValue(m, out var mark)) _marks[m] = mark = new Mark();
        return mark;
    }

    private sealed class Mark
    {
        public long HeldFrame;
        public bool EverHeld;
        public int Batch;
    }
}
