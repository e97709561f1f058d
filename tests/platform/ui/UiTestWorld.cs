// A world with the input and UI services, a scripted input source and helpers to build canvases in code.
using System.Numerics;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Tests.Platform.Ui;

internal sealed class UiTestWorld : IDisposable
{
    public readonly World World = new(new GameLog(keepHistory: true), new MemoryPreferences(), new GameRandom(1));
    public readonly ScriptedInput Script = new();

    public UiTestWorld()
    {
        PlatformServices.Install(World, new Hollowfield.Game.HollowfieldSetup());
        Input.AddSource(Script);
    }

    public IVirtualInput Input => World.Require<IVirtualInput>();
    public IUi Ui => World.Require<IUi>();

    public void Frame(float dt = 1f / 60) => World.RunFrame(dt);

    public SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = World.CreateObject(name);
        o.Add<Canvas>().sortOrder = sortOrder;
        return o;
    }

    /// <summary>A UI object with a fixed-size box whose centre sits <paramref name="centre"/> reference pixels from <paramref name="anchor"/>.</summary>
    public SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var o = World.CreateObject(name, parent);
        o.Add<UiRect>().Place(anchor, centre, size);
        return o;
    }

    public Button Button(SceneObject parent, string name, Vector2 centre, Vector2 size, Vector2? anchor = null)
    {
        var o = Box(parent, name, anchor ?? Vector2.Zero, centre, size);
        o.Add<Image>();
        return o.Add<Button>();
    }

    public ScreenRect Bounds(SceneObject o) => Ui.TryGetBounds(o, out var b) ? b : throw new InvalidOperationException(o.Name + " is not laid out");

    public void Dispose() => World.Dispose();
}
