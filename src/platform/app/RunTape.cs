// Recording one stretch of play from a scene's load, and playing such a recording back in the running world.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;

namespace Hollowfield.Platform.App;

/// <summary>
/// A world service: the same recording the <c>--record</c> switch writes, but begun by the game itself when a scene it
/// asks for is built, and played back inside the running world (the window keeps showing it). A recording starts the
/// frame its scene is built: the world's random source is reseeded there with a seed drawn from it and the saved
/// progress is noted, so a playback that reseeds at the same point and feeds the same frames (their lengths too) plays
/// the same game. Playing replaces every other input source's input with the recording's. Main thread only.
/// </summary>
public sealed class RunTape
{
    private readonly World _world;
    private readonly TapeRecorder _recorder;
    private readonly TapePlayer _player;
    private readonly VirtualInput _viewer = new();
    private readonly InputFrame _viewerFrame = new();
    private RunRecording? _recording, _playing;
    private List<KeyValuePair<string, int>>? _armedMarks;
    private int _armedScene = -1;
    private bool _armedPlay;
    private int _next;

    internal RunTape(World world, IVirtualInput input)
    {
        _world = world;
        _recorder = new TapeRecorder(this);
        _player = new TapePlayer(this);
        input.AddSource(_recorder);
        input.AddSource(_player);
        _viewer.AddSource(new ViewerSource(this));
    }

    /// <summary>What the devices (and any other source before the recorder) gave this frame, with its own presses and
    /// releases, whether or not a playback replaced it. It reaches nothing of the game by itself: during a playback it is
    /// the one way the person watching can be heard (to stop it).</summary>
    public IVirtualInput Viewer => _viewer;

    /// <summary>Where the game keeps its recordings: the data folder (the host sets it), or null in a world without one.</summary>
    public string? Folder { get; set; }

    /// <summary>The marks of the replay this process plays (<c>--replay</c>), read before its scene is built; else empty.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> ReplayMarks { get; internal set; } = [];

    /// <summary>A recording is being made.</summary>
    public bool Recording => _recording != null;

    /// <summary>A recording is being played back.</summary>
    public bool Playing => _playing != null;

    /// <summary>Frames recorded so far, or played so far.</summary>
    public int Frames => _playing != null ? _next : _recording?.Frames.Count ?? 0;

    /// <summary>Frames of the recording being played.</summary>
    public int Length => _playing?.Frames.Count ?? 0;

    /// <summary>Records every build of scene <paramref name="buildIndex"/> from then on (a restart starts a new recording),
    /// until <see cref="Stop"/>; <paramref name="marks"/> are written into each for whoever replays it (a replay's
    /// <see cref="ReplayMarks"/>). Building another scene ends the recording under way.</summary>
    public void RecordScene(int buildIndex, IEnumerable<KeyValuePair<string, int>> marks)
    {
        _armedMarks = marks.ToList();
        _armedScene = buildIndex;
        _recording = null;
    }

    /// <summary>Writes what has been recorded so far to <paramref name="path"/>, whole or not at all, and goes on
    /// recording; the IO error is the caller's.</summary>
    public void Save(string path) => _recording?.Save(path);

    /// <summary>Stops recording and playing.</summary>
    public void Stop()
    {
        _recording = null;
        _playing = null;
        _armedMarks = null;
        _armedScene = -1;
        _armedPlay = false;
    }

    /// <summary>Loads the recording at <paramref name="path"/> and its scene, to play it from the scene's build. Returns
    /// why it cannot be played (unreadable, another scene order, saved progress that differs from what it started with
    /// on a key <paramref name="mustMatch"/> picks), or null when it is under way.</summary>
    public string? Play(string path, Func<string, bool> mustMatch)
    {
        RunRecording tape;
        try { tape = RunRecording.Load(path); }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException) { return ex.Message; }
        if (_world.Scenes is not { } scenes || tape.Scene < 0 || tape.Scene >= scenes.Count) return "its scene is not in the build order";
        var now = _world.Prefs.Snapshot().Where(kv => mustMatch(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value);
        var then = tape.StartPrefs.Where(kv => mustMatch(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value);
        if (now.Count != then.Count || now.Any(kv => !then.TryGetValue(kv.Key, out int v) || v != kv.Value))
            return "it began from other saved progress or settings";
        Stop();
        _playing = tape;
        _armedPlay = true;
        _next = 0;
        _world.LoadScene(tape.Scene);
        return null;
    }

    /// <summary>Called by the host before each frame with its length: starts a recording or a playback whose scene is
    /// about to be built, and hands a playback's own frame length back.</summary>
    public void BeforeFrame(ref float delta)
    {
        bool building = _world.SceneLoadPending;
        if (building) _recording = null;
        if (_armedMarks != null && building && PendingIndex() == _armedScene)
        {
            int seed = _world.Random.Range(int.MinValue, int.MaxValue);
            _world.Random.Reseed(seed);
            _recording = new RunRecording { Seed = seed, Scene = _armedScene };
            _recording.StartPrefs.AddRange(_world.Prefs.Snapshot());
            _recording.Marks.AddRange(_armedMarks);
        }
        if (_armedPlay && building)
        {
            _world.Random.Reseed(_playing!.Seed);
            _armedPlay = false;
        }
        if (_playing != null && !_armedPlay)
        {
            if (_next >= _playing.Frames.Count) { _playing = null; return; }
            delta = _playing.Frames[_next].Delta;
        }
        _recorder.Delta = delta;
    }

    private int PendingIndex() => _world.PendingSceneName is { } name && _world.Scenes is { } scenes ? scenes.IndexOf(name) : -1;

    private sealed class TapeRecorder(RunTape tape) : IInputSource
    {
        public float Delta { get; set; }

        public int Order => InputSourceOrder.Recorder;

        public void Poll(InputFrame frame) => tape._recording?.Frames.Add((Delta, frame.Snapshot()));
    }

    // Just before the recorder: it clears what the devices and the bot wrote and puts the recorded frame in its place.
    private sealed class TapePlayer(RunTape tape) : IInputSource
    {
        public int Order => InputSourceOrder.Recorder - 1;

        public void Poll(InputFrame frame)
        {
            // Sampled every frame, so a key still held from the press that started the playback is no new press in it.
            frame.CopyTo(tape._viewerFrame);
            tape._viewer.Sample();
            bool replacing = tape._playing is { } playing && !tape._armedPlay && tape._next < playing.Frames.Count;
            if (!replacing) return;
            frame.Clear();
            frame.Apply(tape._playing!.Frames[tape._next++].Input);
        }
    }

    private sealed class ViewerSource(RunTape tape) : IInputSource
    {
        public int Order => InputSourceOrder.Devices;

        public void Poll(InputFrame frame) => tape._viewerFrame.CopyTo(frame);
    }
}
