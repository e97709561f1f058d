// The dip of the camera after a landing: down over one duration, back up over another.
using System.Collections;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player;

[ContentRecord]
public sealed class LerpControlledBob
{
    /// <summary>Seconds of the way down, and again of the way back.</summary>
    public float BobDuration;

    /// <summary>Depth of the dip.</summary>
    public float BobAmount;

    private float m_Offset;

    /// <summary>How far the camera is lowered now.</summary>
    public float Offset() => m_Offset;

    /// <summary>Resumable routine of one dip, stepping with the fixed steps of <paramref name="time"/>'s world.</summary>
    public IEnumerator DoBobCycle(GameTime time)
    {
        float t = 0f;
        while (t < BobDuration)
        {
            m_Offset = BobAmount * (t / BobDuration);
            t += time.Delta;
            yield return Wait.NextFixedStep;
        }
        t = 0f;
        while (t < BobDuration)
        {
            m_Offset = BobAmount * (1f - t / BobDuration);
            t += time.Delta;
            yield return Wait.NextFixedStep;
        }
        m_Offset = 0f;
    }
}
