// Every zombie kind is known by its outline: no two kinds share one sculpted body once colours and build are set aside;
// and its parts hold together: each holds its own joint and the joint it turns about lies inside the torso it hangs from.
using System.Numerics;
using System.Globalization;
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Rendering;
using Xunit;

namespace Hollowfield.Tests.Lint;

public class ZombieShapeTests
{
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };

    private static List<(string Name, Hollowfield.Platform.Core.SceneObject Root)> Kinds()
    {
        var lib = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"), ComponentRegistry.For(Game));
        PlatformServices.RegisterAssetFamilies(lib);
        lib.Load();
        // The base template is the Walker under another name.
        return lib.TemplateNames.Where(n => n != "Zombie")
            .Select(n => (Name: n, Root: lib.GetTemplate(n).Prototype))
            .Where(k => k.Root.Get<NewEnemyAI>() != null || k.Root.Get<Enemy>() != null).ToList();
    }

    [Fact]
    public void NoTwoZombieKindsShareOneShape()
    {
        var kinds = Kinds();
        Assert.True(kinds.Count >= 2, "the shipped content should hold zombie kinds");
        var byShape = kinds.GroupBy(k => Outline(k.Root)).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(k => k.Name))).ToList();
        Assert.True(byShape.Count == 0, $"kinds told apart only by colour or size: {string.Join("; ", byShape)}");
        Assert.All(kinds, k => Assert.True(Outline(k.Root).Length > 0, $"{k.Name} draws no sculpted body"));
    }

    // A joint inside both parts stays inside both however the part turns about it: so no limb, head or leg gaps from
    // the torso in any pose a clip gives it.
    [Fact]
    public void EveryPartHoldsItsJointAndItsJointLiesInsideEveryTorso()
    {
        var faults = new List<string>();
        foreach (var (name, root) in Kinds())
        {
            var renderers = new List<MeshRenderer>();
            root.GetAllInChildren(renderers, includeInactive: true);
            var sculpted = renderers.Where(r => r.model?.Parts.Any(p => p.Sculpt != null) == true).ToList();
            var torsos = sculpted.Where(r => r.Owner.Name.StartsWith("Torso", StringComparison.Ordinal)).ToList();
            if (torsos.Count == 0) faults.Add($"{name}: no sculpted torso");
            foreach (var r in sculpted)
            {
                var joint = r.Transform.WorldMatrix.Translation;
                if (Depth(r, joint) >= 0) faults.Add($"{name}: {r.Owner.Name} does not hold its own joint");
                if (torsos.Contains(r)) continue;
                foreach (var torso in torsos)
                    if (Depth(torso, joint) >= 0) faults.Add($"{name}: {r.Owner.Parent!.Name}/{r.Owner.Name}'s joint lies {Depth(torso, joint):0.000} outside {torso.Owner.Name}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Signed distance from a point (template space) to a part's sculpted surface, in the part's own space (which the
    // model places by the sculpt's centre).
    private static float Depth(MeshRenderer r, Vector3 point)
    {
        var part = r.model!.Parts.First(p => p.Sculpt != null);
        Assert.True(Matrix4x4.Invert(part.Local * r.Transform.WorldMatrix, out var toLocal));
        return part.Sculpt!.Distance(Vector3.Transform(point, toLocal) + part.Sculpt.Centre);
    }

    // Every sculpted shape the kind shows, its colour left out; the build only stretches the parts, so it is left out too.
    private static string Outline(Hollowfield.Platform.Core.SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetAllInChildren(renderers, includeInactive: true);
        return string.Join(";", renderers.SelectMany(r => r.model?.Parts ?? []).Where(p => p.Sculpt != null)
            .SelectMany(p => p.Sculpt!.Shapes).Select(s => string.Create(CultureInfo.InvariantCulture,
                $"{s.Form}{s.Position}{s.To}{s.Size}{s.Radius}{s.RadiusTo}{s.Rotation}{s.Round}{s.Blend}{s.Carve}{s.Rough}")));
    }
}
