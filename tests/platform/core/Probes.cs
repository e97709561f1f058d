// Small components that write what happens to them into the log, for engine tests.
using System.Collections;
using Hollowfield.Platform.Core;

namespace Hollowfield.Tests.Platform.Core;

public sealed class Probe : Component
{
    public string label = "";
    public SceneObject? other;
    public Probe? peer;
    public Signal onPoke = new();
    public bool sawPeerOnCreate;

    protected internal override void OnCreated() { sawPeerOnCreate = peer != null; Log(label + ":created"); }
    protected internal override void OnActivated() => Log(label + ":activated");
    protected internal override void OnDeactivated() => Log(label + ":deactivated");
    protected internal override void OnFirstFrame() => Log(label + ":first");
    protected internal override void OnDestroyed() => Log(label + ":destroyed");

    [Bindable] public void Poke() => Log(label + ":poked");
    [Bindable] public void PokeWith(int n) => Log(label + ":poked " + n);
    public void NotBindable() { }

    public void Ping() => Log(label + ":ping");
    public void Later(float seconds) => Schedule(nameof(Ping), seconds);
    public void RunRoutine(float seconds) => StartRoutine(Sleep(seconds));

    private IEnumerator Sleep(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Log(label + ":woke");
    }
}

/// <summary>Counts its per-frame steps, so tests can see which steps run at time scale 0.</summary>
public sealed class StepCounter : Component
{
    public int frames, fixedSteps;
    protected internal override void OnFrame() => frames++;
    protected internal override void OnFixedStep() => fixedSteps++;
}

[Needs(typeof(StepCounter))]
public sealed class NeedsCounter : Component { }

public enum ProbeMode { Off, On, Both }

[ContentRecord]
public sealed class ProbeRecord
{
    public int count;
    public string title = "";
}

/// <summary>The probes' own tag and layer, declared as a game declares its own.</summary>
public static class ProbeNames
{
    [ContentTag] public const string EnemyTag = "Enemy";
    [ContentLayer("Probe")] public const int ProbeLayer = 5;
}

public sealed class FieldProbe : Component
{
    [LayerMask] public int mask;
    public int count;
    public float speed = 1f;
    public bool flag;
    public string text = "";
    public ProbeMode mode;
    public System.Numerics.Vector3 offset;
    public Color tint = Color.White;
    public List<int> numbers = new();
    public ProbeRecord[] records = Array.Empty<ProbeRecord>();
    public Transform? target;
    public Template? spawn;
    // Content sets this private field by its own name, so it can be neither readonly nor renamed.
#pragma warning disable IDE0044, IDE1006
    [ContentSet] private int hidden;
#pragma warning restore IDE0044, IDE1006
    private readonly int _notContent;

    public int Hidden => hidden + _notContent;
}

/// <summary>Looks objects up by name in its creation step and can switch another object off there.</summary>
public sealed class LookupProbe : Component
{
    public List<string> lookFor = new();
    public SceneObject? switchOff;
    public List<string> found = new();

    protected internal override void OnCreated()
    {
        foreach (var name in lookFor)
            if (World.Find(name) is { } o) found.Add(o.Path + (o.Get<Probe>() != null ? "+probe" : ""));
        switchOff?.SetActive(false);
    }
}
