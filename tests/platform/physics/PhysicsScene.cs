// A world with physics installed and helpers to put shapes in it.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Tests.Platform.Physics;

internal sealed class PhysicsScene : IDisposable
{
    public readonly World World;
    public readonly PhysicsWorld Physics = new();

    public PhysicsScene()
    {
        World = new World(new GameLog(keepHistory: true), new MemoryPreferences(), new GameRandom(1));
        World.AddService<IPhysics>(Physics);
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, SceneObject? parent = null, int layer = 0, float yawDeg = 0f)
    {
        var o = World.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * MathUtil.Deg2Rad);
        var c = o.Add<BoxCollider>();
        c.size = size;
        Physics.SyncTransforms();
        return c;
    }

    /// <summary>A wide floor whose top face is at y = 0.</summary>
    public BoxCollider Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));

    /// <summary>A ramp rising along +Z at <paramref name="degrees"/>, its top surface through (0, 0, 0) at its low end.</summary>
    public BoxCollider Ramp(float degrees, float z0 = 0f, float length = 10f)
    {
        var o = World.CreateObject("Ramp");
        float a = degrees * MathUtil.Deg2Rad;
        // Rotating about +X by -a tilts +Z upward.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        var up = Vector3.Transform(Vector3.UnitY, o.Transform.LocalRotation);
        var along = Vector3.Transform(Vector3.UnitZ, o.Transform.LocalRotation);
        o.Transform.LocalPosition = new Vector3(0, 0, z0) + along * (length / 2) - up * 0.5f;
        var c = o.Add<BoxCollider>();
        c.size = new Vector3(6, 1, length);
        Physics.SyncTransforms();
        return c;
    }

    public CharacterBody Character(Vector3 feet, float radius = 0.4f, float height = 1.8f)
    {
        var o = World.CreateObject("Player");
        o.Transform.LocalPosition = feet + new Vector3(0, height / 2 + 0.02f, 0);
        var body = o.Add<CharacterBody>();
        body.radius = radius;
        body.height = height;
        return body;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.RunFrame(GameTime.FixedDelta);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Walks its character body at a set velocity each fixed step, with gravity and a ground-hugging push.</summary>
internal sealed class Walker : Component
{
    public Vector3 velocity;
    public float stick = 1f;
    public CollisionFlags lastFlags;
    public bool everLeftGround;
    private float _fall;

    protected internal override void OnFixedStep()
    {
        var body = Get<CharacterBody>()!;
        if (body.IsGrounded) _fall = -stick;
        else _fall -= 9.81f * Time.Delta;
        lastFlags = body.Move(new Vector3(velocity.X, _fall + velocity.Y, velocity.Z) * Time.Delta);
        if (!body.IsGrounded) everLeftGround = true;
    }
}
