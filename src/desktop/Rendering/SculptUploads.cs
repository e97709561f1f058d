// The sculpted bodies' meshes: built off the main thread once, then sent to the GPU in one go.
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Desktop.Rendering;

/// <summary>Meshes every sculpted body content holds and uploads them with their batch slots. Main thread only.</summary>
internal sealed class SculptUploads
{
    private Task? _meshing;
    private List<Sculpt> _sculpts = new();
    private bool _uploaded;

    /// <summary>At a scene load: starts the meshing the first time, and at a later load waits for it and uploads.</summary>
    public void Prepare(World world, GpuMeshes meshes, PassBatches pass)
    {
        // Bodies are meshed off the main thread while the first scene (the menu) shows, and sent to the GPU in one go once
        // they are ready; a later scene waits for them, so no zombie's first step closer costs a frame in the level.
        if (_meshing == null)
        {
            _sculpts = Sculpt.Of(ModelsOf(world));
            _meshing = Task.Run(() => Sculpt.MeshAll(_sculpts));
        }
        else if (!_uploaded) Upload(meshes, pass);
    }

    /// <summary>Each frame: uploads the meshes as soon as they are built, without waiting.</summary>
    public void UploadIfMeshed(GpuMeshes meshes, PassBatches pass)
    {
        if (!_uploaded && _meshing is { IsCompleted: true }) Upload(meshes, pass);
    }

    private void Upload(GpuMeshes meshes, PassBatches pass)
    {
        _meshing!.GetAwaiter().GetResult();
        foreach (var sculpt in _sculpts)
            foreach (var detail in Enum.GetValues<SculptDetail>())
            {
                meshes.Sculpt(sculpt.Mesh(detail));
                pass.Reserve(new BatchKey(MeshShape.Sculpt, default, ModelPart.SculptMaterial, default, sculpt.Mesh(detail)));
            }
        _uploaded = true;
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
