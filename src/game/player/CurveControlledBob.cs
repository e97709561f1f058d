// The walking bob of the camera: a curve swept sideways and up and down at a rate set by the speed.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player;

[ContentRecord]
public sealed class CurveControlledBob
{
    /// <summary>Sideways size of the bob.</summary>
    public float HorizontalBobRange = 0.33f;

    /// <summary>Vertical size of the bob.</summary>
    public float VerticalBobRange = 0.33f;

    /// <summary>The bob's shape over one cycle: up, down, through the rest position twice.</summary>
    public Curve Bobcurve = new(
        new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f),
        new CurveKey(1.5f, -1f), new CurveKey(2f, 0f));

    /// <summary>How much faster the vertical cycle runs than the sideways one.</summary>
    public float VerticaltoHorizontalRatio = 1f;

    private float m_CyclePositionX;
    private float m_CyclePositionY;
    private float m_BobBaseInterval;
    private Vector3 m_OriginalCameraPosition;
    private float m_Time;

    [NotCopied] private GameTime? _time;

    public void Setup(Transform camera, float bobBaseInterval)
    {
        _time = camera.Owner.World?.Time;
        m_BobBaseInterval = bobBaseInterval;
        m_OriginalCameraPosition = camera.LocalPosition;
        m_Time = Bobcurve.Length;
    }

    /// <summary>The camera's local position for this step at speed value <paramref name="speed"/>; its depth is 0.</summary>
    public Vector3 DoHeadBob(float speed)
    {
        float x = m_OriginalCameraPosition.X + Bobcurve.Evaluate(m_CyclePositionX) * HorizontalBobRange;
        float y = m_OriginalCameraPosition.Y + Bobcurve.Evaluate(m_CyclePositionY) * VerticalBobRange;
        float advance = (_time?.Delta ?? 0f) * speed / m_BobBaseInterval;
        m_CyclePositionX += advance;
        m_CyclePositionY += advance * VerticaltoHorizontalRatio;
        if (m_CyclePositionX > m_Time) m_CyclePositionX -= m_Time;
        if (m_CyclePositionY > m_Time) m_CyclePositionY -= m_Time;
        return new Vector3(x, y, 0f);
    }
}
