// The phases of one frame, in lifecycle order (World.RunFrame lists them), and the fixed steps inside it.
namespace Hollowfield.Platform.Core;

/// <summary>Runs a world's frames; written once for the window loop, the headless runner and tests.</summary>
internal sealed class WorldFrame
{
    private readonly World _world;
    private readonly ComponentSteps _steps;
    private readonly Destruction _destruction;
    /// <summary>
    /// The same list instance World.AddService adds to and sorts by Order, so a system registered
    /// later joins the next loop. Registering a new one inside a foreach over it makes that loop
    /// throw.
    /// </summary>
    private readonly List<IWorldSystem> _systems;
    private Action? _afterFrame;

    public WorldFrame(World world, ComponentSteps steps, Destruction destruction, List<IWorldSystem> systems)
    {
        _world = world;
        _steps = steps;
        _destruction = destruction;
        _systems = systems;
    }

    public void AtEndOfFrame(Action action) => _afterFrame += action;

    public void Run(float realDelta)
    {
        var time = _world.Time;
        _world.ApplyPendingScene();
        foreach (var s in _systems) s.BeginFrame(_world);
        time.BeginFrame(realDelta);

        RunStarts();
        int steps = 0;
        // An accumulator holding 2.5 deltas gives two steps and leaves 0.5 for the next frame, as
        // long as the cap is at least two.
        while (time.Accumulator >= GameTime.FixedDelta && steps < GameTime.MaxFixedStepsPerFrame)
        {
            time.Accumulator -= GameTime.FixedDelta;
            RunFixedStep();
            steps++;
        }
        // When the cap stopped the loop, a backlog of, say, three deltas is cut to one, so a slow
        // frame cannot pile up ever more steps for later frames.
        if (steps == GameTime.MaxFixedStepsPerFrame && time.Accumulator > GameTime.FixedDelta)
            time.Accumulator = GameTime.FixedDelta;

        RunStarts();
        _steps.RunFrameSteps();
        _destruction.Flush();

        _world.Scheduler.RunDue();
        _world.Routines.ResumeTimed();
        _destruction.RunTimed();
        _destruction.Flush();

        float dt = time.FrameDelta;
        foreach (var s in _systems) { s.Frame(_world, dt); }
        _destruction.Flush();
        foreach (var s in _systems) s.LateFrame(_world, dt);
        _destruction.Flush();

        _steps.CompactLists();
        // Cleared before the call, so an action that queues another one here leaves it for the end
        // of the next frame instead of having it wiped.
        var after = _afterFrame;
        _afterFrame = null;
        after?.Invoke();
        foreach (var s in _systems) s.EndFrame(_world);
        // Saved progress reaches the disk by the end of the frame that changed it.
        _world.Prefs.Flush();
        _world.Log.Flush();
        time.EndFrame();
    }

    private void RunStarts()
    {
        _steps.RunStarts();
        _destruction.Flush();
    }

    private void RunFixedStep()
    {
        var time = _world.Time;
        time.InFixedStep = true;
        _steps.RunFixedSteps();
        // Objects the components destroyed are flushed before the systems take their fixed step.
        _destruction.Flush();
        foreach (var s in _systems) s.FixedStep(_world, GameTime.FixedDelta);
        _world.Routines.ResumeFixed();
        _destruction.Flush();
        // Raised last, so code running inside the step reads the number of steps completed before
        // it.
        time.FixedStepCount++;
        time.InFixedStep = false;
    }
}
