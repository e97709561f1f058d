// A small yard for navigation tests: a floor cut by a thin wall, steps, ramps, a walled pen and a shelf.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Tests.Platform.Navigation;

internal static class NavFixture
{
    public const float Dt = 1f / 60f;

    /// <summary>Floor top at y 0 over x, z in [-20, 20]; agent radius 0.5, height 2, step 0.4, slope 45°.</summary>
    public static NavBakeInput Yard()
    {
        var input = new NavBakeInput();
        input.Add(NavShape.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)));
        // Thin wall across the middle, x = 0, z in [-5, 5].
        input.Add(NavShape.Box(new Vector3(0, 1.5f, 0), new Vector3(0.2f, 3, 10)));
        // A step an agent climbs, and a block it cannot.
        input.Add(NavShape.Box(new Vector3(10, 0.15f, 10), new Vector3(4, 0.3f, 4)));
        input.Add(NavShape.Box(new Vector3(-10, 0.3f, 10), new Vector3(4, 0.6f, 4)));
        // A gentle ramp (18°) up to a platform 2 m high.
        input.Add(NavShape.Box(new Vector3(10, 1, -10), new Vector3(4, 2, 4)));
        input.Add(Ramp(new Vector3(10, 0, -2), new Vector3(10, 2, -8), 3f));
        // A steep ramp (60°) up to another platform.
        input.Add(NavShape.Box(new Vector3(-10, 1, -10), new Vector3(4, 2, 4)));
        input.Add(Ramp(new Vector3(-10, 0, -6.845f), new Vector3(-10, 2, -8), 3f));
        // A pen walled on all four sides around x in [13, 17], z in [-2, 2].
        input.Add(NavShape.Box(new Vector3(15, 1.5f, -2), new Vector3(4.4f, 3, 0.4f)));
        input.Add(NavShape.Box(new Vector3(15, 1.5f, 2), new Vector3(4.4f, 3, 0.4f)));
        input.Add(NavShape.Box(new Vector3(13, 1.5f, 0), new Vector3(0.4f, 3, 4.4f)));
        input.Add(NavShape.Box(new Vector3(17, 1.5f, 0), new Vector3(0.4f, 3, 4.4f)));
        // A shelf with head room under it.
        input.Add(NavShape.Box(new Vector3(-10, 2.5f, 0), new Vector3(4, 0.2f, 4)));
        return input;
    }

    /// <summary>A slab whose top runs from <paramref name="low"/> to <paramref name="high"/> (both on its centre line).</summary>
    public static NavShape Ramp(Vector3 low, Vector3 high, float width, float thickness = 0.2f)
    {
        var along = high - low;
        float length = along.Length();
        var forward = Vector3.Normalize(along);
        var rot = MathUtil.LookRotation(forward, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var center = (low + high) * 0.5f - up * (thickness * 0.5f);
        return NavShape.Box(center, new Vector3(width, thickness, length), rot);
    }

    public static (World World, NavigationSystem Nav) NewWorld(NavBakeInput? level = null)
    {
        var world = new World(new GameLog(keepHistory: true), new MemoryPreferences(), new GameRandom(1));
        var nav = new NavigationSystem(world);
        world.AddService<INavigation>(nav);
        nav.Bake(level ?? Yard());
        return (world, nav);
    }

    public static NavAgent Agent(World world, Vector3 at, string name = "Agent", float yawDegrees = 0f)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathUtil.Deg2Rad, 0, 0);
        return o.Add<NavAgent>();
    }

    public static void Run(World world, float seconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            world.RunFrame(Dt);
        }
    }

    public static float Yaw(NavAgent agent)
    {
        var f = agent.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
