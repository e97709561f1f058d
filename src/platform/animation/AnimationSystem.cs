// Steps every active animator once a frame, after all components' frame steps, on scaled game time.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Animation;

/// <summary>
/// The animation service of a world: keeps the active <see cref="Animator"/>s and advances them in
/// activation order during the frame phase of systems, so poses are final before late-frame work
/// (camera, drawing). Nothing to replace on the desktop; the renderer reads the posed transforms.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly List<Animator?> _animators = new();
    private int _holes, _turns;

    /// <summary>Adds the animation system to <paramref name="world"/>.</summary>
    public static void Install(World world) => world.AddService(new AnimationSystem());

    /// <inheritdoc/>
    public int Order => 200;

    /// <summary>Animators being stepped.</summary>
    public int Count => _animators.Count - _holes;

    internal void Add(Animator a)
    {
        if (_animators.Contains(a)) return;
        _animators.Add(a);
        a.Turn = _turns++;
    }

    internal void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        _animators[i] = null;
        _holes++;
    }

    void IWorldSystem.Frame(World world, float dt)
    {
        // Events may switch objects on or off: additions join at the end, removals leave holes.
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a == null) continue;
            try { a.Step(dt); }
            catch (Exception ex) { world.ReportFault(a, ex); }
        }
        if (_holes > 0)
        {
            _animators.RemoveAll(a => a == null);
            _holes = 0;
        }
    }
}
