// What a world is given: the engine services that step with it, and where its scenes come from.
namespace Hollowfield.Platform.Core;

/// <summary>An engine service that steps with the world (physics, navigation, animation, audio, …).</summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order { get; }
    /// <summary>At the start of a frame, before any component step (input sampling, ad events).</summary>
    void BeginFrame(World world) { }
    /// <summary>After the components' fixed steps, once per fixed step (physics).</summary>
    void FixedStep(World world, float dt) { }
    /// <summary>After the components' frame steps and the timers (animation, navigation, effects).</summary>
    void Frame(World world, float dt) { }
    /// <summary>After every system's <see cref="Frame"/> (sound).</summary>
    void LateFrame(World world, float dt) { }
    /// <summary>At the end of the frame, before the preferences reach the disk.</summary>
    void EndFrame(World world) { }
    /// <summary>After a scene's objects were destroyed, before the next one is built.</summary>
    void SceneUnloaded(World world) { }
    /// <summary>After a scene's objects were built and attached, before their creation steps run.</summary>
    void SceneBuilt(World world) { }
}

/// <summary>Where scenes come from: the content library, or inline text in tests.</summary>
public interface ISceneSource
{
    /// <summary>Number of scenes.</summary>
    int Count { get; }
    /// <summary>Name of the scene at <paramref name="buildIndex"/>.</summary>
    string NameOf(int buildIndex);
    /// <summary>Build index of the scene named <paramref name="name"/>, or -1.</summary>
    int IndexOf(string name);
    /// <summary>Builds the scene's root objects, constructed and configured but not yet created.</summary>
    IReadOnlyList<SceneObject> Build(int buildIndex);
}
