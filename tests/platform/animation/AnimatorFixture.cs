// Small state machines and an event listener shared by the animator tests.
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Tests.Platform.Animation;

/// <summary>Records the animation events it receives, with the game time of each.</summary>
public sealed class EventProbe : Component
{
    /// <summary>
    /// Filled in call order, so a test can check the sequence as well as the times.
    /// </summary>
    public readonly List<(string Call, double At)> Calls = new();

    /// <summary>
    /// Clip events reach these methods by name: "op": "Ping" calls Ping, while intArg and boolArg
    /// supply the argument of Mark and Flag. Renaming a method means changing the ops in Machines
    /// too.
    /// </summary>
    [Bindable] public void Ping() => Calls.Add(("ping", World.Time.Now));
    [Bindable] public void Mark(int n) => Calls.Add(($"mark {n}", World.Time.Now));
    /// <summary>
    /// A bool is written as .NET prints it, so the recorded text is "flag True", with a capital.
    /// </summary>
    [Bindable] public void Flag(bool on) => Calls.Add(($"flag {on}", World.Time.Now));

    /// <summary>Like a tube-magazine reload: the end of each insert clip starts the next insert.</summary>
    [Bindable] public void NextInsert()
    {
        Calls.Add(("next", World.Time.Now));
        // The insert clip ends with this same event at 0.25 s, so one pass starts the next until
        // something else takes the animator over. Needs an Animator on the same object, with a
        // machine that has an Insert state. The 0.05 s fade is shorter than one 0.0625 s frame.
        Get<Animator>()!.CrossFade("Insert", 0.05f);
    }

    /// <summary>
    /// Compares the whole text, argument included: "mark 1" does not count "mark 10".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c.Call == call);
}

internal static class AnimatorFixture
{
    /// <summary>Frame length that adds up exactly in binary, so event times fall on frame ends.</summary>
    public const float Frame = 1f / 16f;

    /// <summary>
    /// A top-level key is a machine's name. Position and rotation keys are [time, x, y, z], active
    /// keys are [time, 0 or 1], and paths start below the animator's object. Tests count on the
    /// lengths in frames: the 0.25 s strike lasts 4. The fast clip lasts a single frame and has an
    /// event halfway through it, at 0.03125 s, so both of its events fall within one frame.
    /// </summary>
    public const string Machines = """
    {
      // Idle holds the slide home; Fire kicks it back, turns it and flashes.
      "pose": {
        "defaultState": "Idle",
        "states": [ { "name": "Idle", "clip": "rest" }, { "name": "Fire", "clip": "kick" } ],
        "clips": [
          { "name": "rest", "length": 0.5, "loop": true, "tracks": [ { "path": "Slide", "position": [[0, 0, 0, 0]] } ] },
          { "name": "kick", "length": 0.5, "tracks": [
              { "path": "Slide", "position": [[0, 0, 0, -1]], "rotation": [[0, 0, 0, 0], [0.5, 0, 90, 0]] },
              { "path": "Slide/Flash", "position": [[0, 0, 0.1, 0]], "active": [[0, 1], [0.25, 0]] } ] }
        ]
      },
      "zombie": {
        "defaultState": "Walk",
        "bools": ["Walking", "Running", "Died"],
        "triggers": ["ShouldAttack"],
        "states": [
          { "name": "Walk", "clip": "cycle" }, { "name": "Run", "clip": "cycle", "speed": 2 },
          { "name": "Attack", "clip": "strike" }, { "name": "Death", "clip": "strike" }
        ],
        "transitions": [
          { "from": "Any", "to": "Death", "when": ["Died"], "duration": 0 },
          { "from": "Walk", "to": "Run", "when": ["Running", "!Walking"], "duration": 0 },
          { "from": "Run", "to": "Walk", "when": ["Walking"], "duration": 0 },
          { "from": "Run", "to": "Attack", "when": ["ShouldAttack"], "duration": 0 },
          { "from": "Attack", "to": "Run", "exitTime": 1, "duration": 0 }
        ],
        "clips": [
          { "name": "cycle", "length": 0.5, "loop": true },
          { "name": "strike", "length": 0.25 }
        ]
      },
      "events": {
        "states": [ { "name": "Once", "clip": "once" }, { "name": "Loop", "clip": "loop" }, { "name": "Fast", "clip": "fast" },
                    { "name": "Insert", "clip": "insert" }, { "name": "Fire", "clip": "once" } ],
        "clips": [
          { "name": "once", "length": 1, "events": [ { "time": 0, "op": "Ping" }, { "time": 0.5, "op": "Mark", "intArg": 5 },
                                                     { "time": 1, "op": "Flag", "boolArg": true } ] },
          { "name": "loop", "length": 0.25, "loop": true, "events": [ { "time": 0, "op": "Ping" }, { "time": 0.125, "op": "Mark", "intArg": 1 } ] },
          { "name": "fast", "length": 0.0625, "loop": true, "events": [ { "time": 0, "op": "Ping" }, { "time": 0.03125, "op": "Mark", "intArg": 2 } ] },
          { "name": "insert", "length": 0.25, "events": [ { "time": 0.125, "op": "Mark", "intArg": 3 }, { "time": 0.25, "op": "NextInsert" } ] }
        ]
      }
    }
    """;

    /// <summary>
    /// Passes this test assembly to the registry so that EventProbe is a known component. The
    /// animation asset kind is registered first, then the text is added under its folder.
    /// </summary>
    public static ContentLibrary Library(string text = Machines)
    {
        var lib = new ContentLibrary(ComponentRegistry.For(typeof(EventProbe).Assembly));
        AnimationAssets.Register(lib);
        lib.AddAssetText(AnimationAssets.Folder, text);
        return lib;
    }

    /// <summary>
    /// Builds a new library on each call, so animators set up through Gun take their controllers
    /// from separate libraries.
    /// </summary>
    public static AnimatorController Controller(string name) => Library().GetAsset<AnimatorController>(name);

    public static World NewWorld()
    {
        // The fixed seed and the in-memory preferences keep a test independent of earlier runs.
        var w = new World(new GameLog(keepHistory: true), new MemoryPreferences(), new GameRandom(1));
        AnimationSystem.Install(w);
        return w;
    }

    /// <summary>"Gun" with "Slide" and an inactive "Slide/Flash", an event probe, and an animator on <paramref name="machine"/>.</summary>
    public static (SceneObject Gun, Animator Anim, EventProbe Probe) Gun(World w, string machine)
    {
        var gun = w.CreateObject("Gun");
        // Names and nesting must match the clip paths "Slide" and "Slide/Flash".
        var slide = w.CreateObject("Slide", gun);
        // Starts inactive, so a test that finds it active knows a clip's key switched it on.
        w.CreateObject("Flash", slide).SetActive(false);
        var probe = gun.Add<EventProbe>();
        var anim = gun.Add<Animator>();
        anim.controller = Controller(machine);
        return (gun, anim, probe);
    }

    /// <summary>
    /// Advances the world by frames × 1/16 s: 4 frames are 0.25 s.
    /// </summary>
    public static void Run(World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.RunFrame(Frame);
    }
}
