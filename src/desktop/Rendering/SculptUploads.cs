// The sculpted bodies' meshes: built off the main thread once, then sent to the GPU in one go.
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Desktop.Rendering;

/// <summary>Meshes every sculpted body content holds and uploads them with their batch slots. Main thread only.</summary>
internal sealed class SculptUploads
{
    private Task? _grids, _lighter;
    private List<Sculpt> _sculpts = new();
    // The coarsest detail sent to the GPU so far; null before any.
    private SculptDetail? _uploaded;

    /// <summary>At a scene load: starts the meshing the first time, and at a later load waits for the finest meshes and uploads.</summary>
    public void Prepare(World world, GpuMeshes meshes, PassBatches pass)
    {
        // Bodies are meshed off the main thread while the first scene (the menu) shows, and sent to the GPU in one go once
        // they are ready; a later scene waits for the grids' meshes, so no zombie's first step closer costs a frame in the
        // level. The lighter meshes are simplified from those, which takes longer: until they come, bodies draw finer.
        if (_grids == null)
        {
            _sculpts = Sculpt.Of(ModelsOf(world));
            _grids = Task.Run(() => Sculpt.MeshAll(_sculpts, SculptDetail.Fine));
            // On half the cores: a level loading meanwhile bakes its navigation on all of them.
            _lighter = _grids.ContinueWith(_ => Sculpt.MeshAll(_sculpts, workers: Math.Max(1, Environment.ProcessorCount / 2)), TaskScheduler.Default);
            return;
        }
        if (_uploaded == null) Upload(meshes, pass, SculptDetail.Fine, _grids);
        UploadIfMeshed(meshes, pass);
    }

    /// <summary>Each frame: uploads the meshes as soon as they are built, without waiting.</summary>
    public void UploadIfMeshed(GpuMeshes meshes, PassBatches pass)
    {
        if (_uploaded == null && _grids is { IsCompleted: true }) Upload(meshes, pass, SculptDetail.Fine, _grids);
        if (_uploaded == SculptDetail.Fine && _lighter is { IsCompleted: true }) Upload(meshes, pass, SculptDetail.Far, _lighter);
    }

    private void Upload(GpuMeshes meshes, PassBatches pass, SculptDetail upTo, Task meshing)
    {
        meshing.GetAwaiter().GetResult();
        foreach (var sculpt in _sculpts)
            foreach (var detail in Enum.GetValues<SculptDetail>())
            {
                if (detail > upTo || detail <= _uploaded) continue;
                meshes.Sculpt(sculpt.Mesh(detail));
                pass.Reserve(new BatchKey(MeshShape.Sculpt, default, ModelPart.SculptMaterial, default, sculpt.Mesh(detail)));
            }
        _uploaded = upTo;
        pass.CoarsestSculpt = upTo;
    }

    // Every model content holds and every template shows, kinds' own looks included.
    private static IEnumerable<ModelAsset> ModelsOf(World world)
    {
        if (world.Scenes is not ContentLibrary lib) yield break;
        foreach (var model in lib.AllAssets<ModelAsset>()) yield return model;
        var renderers = new List<MeshRenderer>();
        foreach (var name in lib.TemplateNames)
        {
            renderers.Clear();
            lib.GetTemplate(name).Prototype.GetAllInChildren(renderers, includeInactive: true);
            foreach (var r in renderers)
                if (r.model != null) yield return r.model;
        }
    }
}
