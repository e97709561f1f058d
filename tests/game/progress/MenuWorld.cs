// A bare world for the menu screens: memory preferences, a kept log and three empty scenes to load.
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Tests.Game.Progress;

/// <summary>The screens keep state beyond one world (their singletons, the chosen level, one of each per thread)
/// that the ad payout also reaches, so their tests join the ads' one-at-a-time collection.</summary>
public static class MenuStatics
{
    public const string Name = Ads.AdStatics.Name;
}

internal sealed class MenuWorld : IDisposable
{
    public MenuWorld()
    {
        GunSelection.ins = null;
        EnvSelections.ins = null;
        LevelSelection.SelectedLevel = 0;
        World = new World(Log, Prefs, new GameRandom(1), new EmptyScenes());
    }

    public MemoryPreferences Prefs { get; } = new();
    public GameLog Log { get; } = new(keepHistory: true);
    public World World { get; }

    public SceneObject Obj(string name, SceneObject? parent = null, bool active = true)
    {
        var o = World.CreateObject(name, parent);
        o.SetActive(active);
        return o;
    }

    /// <summary>A component on a new inactive object, so it is created and activated only when a test opens it.</summary>
    public T Closed<T>(string name) where T : Component, new() => Obj(name, active: false).Add<T>();

    public List<SceneObject> Objs(string prefix, int count, bool active = false) =>
        Enumerable.Range(0, count).Select(i => Obj(prefix + i, active: active)).ToList();

    public void Frame() => World.RunFrame(1f / 60f);

    public void Dispose() => World.Dispose();

    private sealed class EmptyScenes : ISceneSource
    {
        public int Count => 3;
        public string NameOf(int buildIndex) => "scene" + buildIndex;
        public int IndexOf(string name) => -1;
        public IReadOnlyList<SceneObject> Build(int buildIndex) => [];
    }
}
