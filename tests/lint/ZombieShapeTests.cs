// Every zombie kind is known by its outline: no two kinds share one sculpted body once colours and build are set aside.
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

    [Fact]
    public void NoTwoZombieKindsShareOneShape()
    {
        var lib = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"), ComponentRegistry.For(Game));
        PlatformServices.RegisterAssetFamilies(lib);
        lib.Load();
        // The base template is the Walker under another name.
        var kinds = lib.TemplateNames.Where(n => n != "Zombie")
            .Select(n => (Name: n, Root: lib.GetTemplate(n).Prototype))
            .Where(k => k.Root.Get<NewEnemyAI>() != null || k.Root.Get<Enemy>() != null).ToList();
        Assert.True(kinds.Count >= 2, "the shipped content should hold zombie kinds");
        var byShape = kinds.GroupBy(k => Outline(k.Root)).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(k => k.Name))).ToList();
        Assert.True(byShape.Count == 0, $"kinds told apart only by colour or size: {string.Join("; ", byShape)}");
        Assert.All(kinds, k => Assert.True(Outline(k.Root).Length > 0, $"{k.Name} draws no sculpted body"));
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
