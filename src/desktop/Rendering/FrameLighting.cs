// What one camera's view is lit by, as the lit shader takes it each frame.
using System.Numerics;

namespace Hollowfield.Desktop.Rendering;

/// <summary>Lighting and fog of one camera's view, in world space.</summary>
internal sealed class FrameLighting
{
    public Vector3 CameraPosition;
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.3f));
    public Vector3 SunColor = new(0.9f, 0.85f, 0.75f);
    public Vector3 SkyColor = new(0.42f, 0.46f, 0.52f);
    public Vector3 GroundColor = new(0.22f, 0.2f, 0.18f);
    public Vector3 RimColor;
    public Vector3 FogColor;
    public Vector2 FogRange = new(1e6f, 2e6f);
    /// <summary>A point light carried by the camera (a lantern), lit per pixel; black when the camera carries none.</summary>
    public Vector3 EyeLightPosition, EyeLightColor;
    public float EyeLightRange = 1f;
    public int PointCount;
    public readonly Vector3[] PointPositions = new Vector3[LitShader.MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[LitShader.MaxPointLights];
    public readonly float[] PointRanges = new float[LitShader.MaxPointLights];

    public void CopyTo(FrameLighting other)
    {
        (other.CameraPosition, other.SunDirection, other.SunColor, other.SkyColor) = (CameraPosition, SunDirection, SunColor, SkyColor);
        (other.GroundColor, other.FogColor, other.FogRange, other.PointCount) = (GroundColor, FogColor, FogRange, PointCount);
        PointPositions.CopyTo(other.PointPositions, 0);
        PointColors.CopyTo(other.PointColors, 0);
        PointRanges.CopyTo(other.PointRanges, 0);
    }
}
