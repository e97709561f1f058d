// The lights one camera's view is lit by: the first sun and ambient, a lantern it carries, the nearest point lights.
using System.Numerics;
using Hollowfield.Platform.Effects;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Desktop.Rendering;

/// <summary>Fills a <see cref="FrameLighting"/> for one camera from the scene's lights, with defaults for what is missing.</summary>
internal sealed class SceneLights
{
    private readonly List<(float Distance, Light Light)> _points = new();

    /// <summary>True when the last <see cref="Gather"/> found a sun (or a moon): only then is there a shadow to cast.</summary>
    public bool FoundSun { get; private set; }

    public void Gather(FrameLighting l, Camera cam, RenderScene scene, Vector3 eye)
    {
        l.CameraPosition = eye;
        bool sun = false, ambient = false, lantern = false;
        _points.Clear();
        l.EyeLightColor = Vector3.Zero;
        var lights = scene.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var c = new Vector3(light.color.R, light.color.G, light.color.B) * light.intensity;
            switch (light.kind)
            {
                case LightKind.Directional when !sun:
                    sun = true;
                    l.SunDirection = -light.Transform.Forward;
                    l.SunColor = c;
                    break;
                case LightKind.Ambient when !ambient:
                    ambient = true;
                    l.SkyColor = c;
                    l.GroundColor = new Vector3(light.groundColor.R, light.groundColor.G, light.groundColor.B) * light.intensity;
                    l.RimColor = c * light.rim;
                    break;
                case LightKind.Point when light.whileEmitting && !Emitting(light):
                    break;
                case LightKind.Point when light.intensity > 0 && light.range > 0 && !lantern && !light.whileEmitting && CarriedBy(cam, light):
                    lantern = true;
                    l.EyeLightPosition = light.Transform.Position;
                    l.EyeLightColor = c;
                    l.EyeLightRange = light.range;
                    break;
                case LightKind.Point when light.intensity > 0 && light.range > 0:
                    _points.Add((Vector3.DistanceSquared(light.Transform.Position, eye), light));
                    break;
            }
        }
        FoundSun = sun;
        if (!sun)
        {
            l.SunDirection = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.3f));
            l.SunColor = new Vector3(0.85f, 0.8f, 0.72f);
        }
        if (!ambient)
        {
            l.SkyColor = new Vector3(cam.skyTop.R, cam.skyTop.G, cam.skyTop.B) * 0.5f + new Vector3(0.15f);
            l.GroundColor = new Vector3(0.22f, 0.2f, 0.18f);
            l.RimColor = Vector3.Zero;
        }
        NearestPoints(l);
        l.FogColor = new Vector3(cam.fogColor.R, cam.fogColor.G, cam.fogColor.B);
        l.FogRange = cam.fog ? new Vector2(cam.fogStart, MathF.Max(cam.fogEnd, cam.fogStart + 0.01f)) : new Vector2(1e6f, 2e6f);
    }

    // The shader lights only a few point lights: the nearest ones.
    private void NearestPoints(FrameLighting l)
    {
        _points.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        l.PointCount = Math.Min(_points.Count, LitShader.MaxPointLights);
        for (int i = 0; i < l.PointCount; i++)
        {
            var p = _points[i].Light;
            l.PointPositions[i] = p.Transform.Position;
            l.PointColors[i] = new Vector3(p.color.R, p.color.G, p.color.B) * p.intensity;
            l.PointRanges[i] = p.range;
        }
    }

    // A flash's light lasts as long as its flash, not as long as the sparks flung out of it.
    private static bool Emitting(Light light) => light.Owner.Get<MuzzleFlash>() is { } flash
        ? flash.Showing
        : light.Owner.Get<ParticleEffect>() is { } e && e.Particles.Length > 0;

    private static bool CarriedBy(Camera cam, Light light)
    {
        for (var o = light.Owner.Parent; o != null; o = o.Parent)
            if (o == cam.Owner) return true;
        return false;
    }
}
