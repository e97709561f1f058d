// A small lit scene built in code: ground, a wall with a pattern, a red box on the right, a held gun.
using System.Numerics;
using Hollowfield.Desktop;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Tests.Desktop;

/// <summary>
/// Gives the window tests a world, a window and a known scene to draw. NewWorld comes first,
/// OpenWindow then ties a front end to that world, and Build, or CameraAndLights and Mesh on their
/// own, fills it with objects. World and front end belong to the caller, who disposes of both.
/// </summary>
internal static class RenderFixture
{
    /// <summary>An empty world with the platform's services, seeded 1, its log kept for the asserts.</summary>
    public static World NewWorld()
    {
        // The fixed seed makes the world's random numbers the same in each run, and the
        // preferences live in memory, so no saved settings leak in.
        var world = new World(new GameLog(keepHistory: true), new MemoryPreferences(), new GameRandom(1));
        PlatformServices.Install(world);
        return world;
    }

    /// <summary>Opens a real window of the given size drawing <paramref name="world"/>.</summary>
    public static DesktopFrontEnd OpenWindow(World world, int width, int height)
    {
        var frontEnd = new DesktopFrontEnd(new LaunchOptions { Width = width, Height = height });
        frontEnd.Install(world);
        return frontEnd;
    }

    /// <summary>Builds the scene into <paramref name="world"/>; returns the camera's object.</summary>
    public static SceneObject Build(World world)
    {
        // The camera stands at z -6 and the scene's objects are centred at positive z, in front of
        // it.
        var cam = CameraAndLights(world, new Vector3(0, 1.7f, -6), new Vector3(8, 0, 0), new Vector3(50, 30, 0),
            new Color(1f, 0.92f, 0.8f), new Color(0.35f, 0.4f, 0.5f));

        Mesh(world, "Ground", MeshShape.Plane, new Vector3(0, 0, 20), new Vector3(80, 1, 80), new Color(0.35f, 0.42f, 0.25f),
            SurfacePattern.Noise, 0.5f);
        // Heights are half the scale here and for the box below, 1.5 for a wall 3 high, so both
        // stand on the ground at y 0.
        Mesh(world, "Wall", MeshShape.Box, new Vector3(-3, 1.5f, 6), new Vector3(4, 3, 0.5f), new Color(0.62f, 0.33f, 0.25f),
            SurfacePattern.Bricks, 1f);
        Mesh(world, "Right Box", MeshShape.Box, new Vector3(3, 0.75f, 4), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.85f, 0.1f, 0.1f),
            SurfacePattern.Planks, 1f);
        Mesh(world, "Ball", MeshShape.Sphere, new Vector3(0, 0.6f, 8), new Vector3(1.2f), new Color(0.9f, 0.85f, 0.3f));
        Mesh(world, "Post", MeshShape.Cylinder, new Vector3(1, 1, 12), new Vector3(0.4f, 2, 0.4f), new Color(0.5f, 0.5f, 0.55f));
        Mesh(world, "Body", MeshShape.Capsule, new Vector3(-1, 0.9f, 10), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.3f, 0.5f, 0.35f));
        Mesh(world, "Cone", MeshShape.Cone, new Vector3(-5, 0.5f, 12), new Vector3(1, 1, 1), new Color(0.9f, 0.5f, 0.1f));

        // A child of the camera, so what hangs under it follows the view.
        var held = world.CreateObject("Held", cam);
        held.Add<ForegroundView>();
        var gun = Mesh(world, "Gun", MeshShape.Box, Vector3.Zero, new Vector3(0.08f, 0.1f, 0.45f), new Color(0.15f, 0.15f, 0.17f));
        world.SetParent(gun, held);
        // Set after SetParent because Mesh creates the gun at the root. Given now, the offset is
        // measured from the camera whatever parenting did with the earlier pose: 0.25 to the
        // right, 0.22 down, 0.5 ahead.
        gun.Transform.LocalPosition = new Vector3(0.25f, -0.22f, 0.5f);
        gun.Transform.LocalRotation = Quaternion.Identity;
        return cam;
    }

    /// <summary>The main camera at <paramref name="position"/>, a sun turned by <paramref name="sunAngles"/> and a sky fill.</summary>
    public static SceneObject CameraAndLights(World world, Vector3 position, Vector3 angles, Vector3 sunAngles, Color sun, Color sky)
    {
        var cam = world.CreateObject("Camera");
        // The tag is what marks this as the main camera.
        cam.Tag = Camera.MainTag;
        cam.Transform.LocalPosition = position;
        cam.Transform.LocalEulerAngles = angles;
        cam.Add<Camera>();
        var light = world.CreateObject("Sun");
        light.Transform.LocalEulerAngles = sunAngles;
        light.Add<Light>().color = sun;
        // The fill is a second Light on its own object. It needs no angles, since ambient light
        // has no direction, while the sun keeps the component's default kind.
        var fill = world.CreateObject("Sky").Add<Light>();
        fill.kind = LightKind.Ambient;
        fill.color = sky;
        return cam;
    }

    /// <summary>
    /// Creates the object at the root of the world, so pos is a world position until the caller
    /// parents it. The pattern's second colour is the base at 55 %, for example red 0.62 becomes
    /// 0.341; it is set even when there is no pattern.
    /// </summary>
    public static SceneObject Mesh(World world, string name, MeshShape shape, Vector3 pos, Vector3 scale, Color color,
        SurfacePattern pattern = SurfacePattern.None, float patternScale = 1f)
    {
        var o = world.CreateObject(name);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        var m = o.Add<MeshRenderer>();
        m.shape = shape;
        m.color = color;
        m.pattern = pattern;
        m.patternScale = patternScale;
        m.patternColor = new Color(color.R * 0.55f, color.G * 0.55f, color.B * 0.55f);
        return o;
    }
}
