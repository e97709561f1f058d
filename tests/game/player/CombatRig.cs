// A small headless world for gun and player tests: every platform service, scripted input, guns, targets and a floor.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Tests.Game.Player;

internal sealed class CombatRig : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>Every state a gun kind cross-fades to; none of them plays a clip, so only code moves the machine.</summary>
    public static readonly AnimatorController GunStates = AnimatorController.Build("test_gun", new AnimatorControllerRecord
    {
        states = new[] { "Idle", "Fire", "FireLast", "Reload", "ReloadStartEmpty", "ReloadStart", "ReloadInsert", "ReloadEnd" }
            .Select(s => new AnimatorStateRecord { name = s }).ToList(),
    });

    public CombatRig(IPreferences? prefs = null)
    {
        World = new World(new GameLog(keepHistory: true), prefs ?? new MemoryPreferences(), new GameRandom(7));
        PlatformServices.Install(World, new Hollowfield.Game.HollowfieldSetup());
        Input = new ScriptedInput();
        World.Require<IVirtualInput>().AddSource(Input);
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public IAudio Audio => World.Require<IAudio>();
    public IPhysics Physics => World.Require<IPhysics>();
    public GameLog Log => World.Log;

    public static AudioClip Clip(string name) => new(name, new float[] { 0.5f, -0.5f, 0.25f }, 22050);

    /// <summary>A gun at the origin, its muzzle looking along +Z, with an audio source, an animator and every sound named after its field.</summary>
    public T Gun<T>(Action<T>? configure = null, string name = "Gun", SceneObject? parent = null, AnimatorController? states = null)
        where T : WeaponBase, new()
    {
        var o = World.CreateObject(name, parent);
        o.SetActive(false);
        o.Add<AudioSource>();
        o.Add<Animator>().controller = states ?? GunStates;
        var muzzle = World.CreateObject("Muzzle", o);
        var gun = o.Add<T>();
        gun.shootPoint = muzzle.Transform;
        gun.fireSound = Clip("fire");
        gun.dryFireSound = Clip("dry");
        gun.drawSound = Clip("draw");
        gun.magOutSound = Clip("magOut");
        gun.magInSound = Clip("magIn");
        gun.boltSound = Clip("bolt");
        if (gun is TubeMagzineWeapon tube) tube.ammoInsertSound = Clip("insert");
        configure?.Invoke(gun);
        o.SetActive(true);
        return gun;
    }

    /// <summary>A box collider; tagged, and with a <see cref="Health"/> when hit points are given.</summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, string tag = "", float? hp = null)
    {
        var o = World.CreateObject(name);
        o.Tag = tag;
        o.Transform.LocalPosition = position;
        o.Add<BoxCollider>().size = size;
        if (hp is float h) o.Add<Health>().totalHealth = h;
        Physics.SyncTransforms();
        return o;
    }

    /// <summary>The player on a floor whose top is at y = 0: character body, audio source, controller with a view
    /// record, and the main camera as its child at eye height.</summary>
    public FirstPersonController Player(Action<FirstPersonController>? configure = null, Vector3? feet = null)
    {
        if (World.Find("Floor") == null) Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var o = World.CreateObject("Player");
        o.SetActive(false);
        o.Transform.LocalPosition = (feet ?? Vector3.Zero) + new Vector3(0, 0.92f, 0);
        var body = o.Add<CharacterBody>();
        body.radius = 0.4f;
        body.height = 1.8f;
        o.Add<AudioSource>();
        var camera = World.CreateObject("Camera", o);
        camera.Tag = "MainCamera";
        camera.Add<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var fpc = o.Add<FirstPersonController>();
        fpc.m_MouseLook = new MouseLook();
        fpc.m_WalkSpeed = 4f;
        fpc.m_RunSpeed = 8f;
        fpc.m_RunstepLenghten = 0.7f;
        fpc.m_JumpSpeed = 5f;
        fpc.m_StickToGroundForce = 5f;
        fpc.m_GravityMultiplier = 2f;
        fpc.m_StepInterval = 4f;
        configure?.Invoke(fpc);
        o.SetActive(true);
        return fpc;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.RunFrame(Frame);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Runs past the gun's first second, after which it may fire.</summary>
    public void Arm() => StepSeconds(1.05f);

    public int Played(string clip) => Audio.CountPlayed(clip);

    public int Firing => Log.Count("FIRING");

    public void Dispose() => World.Dispose();
}
