// Tweens rewind to their start, restart from it, and run on the clock their field chooses.
using System.Numerics;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Platform.Ui;

/// <summary>
/// Attaches linear tweens to objects in a test world and steps time in tenths of a second, so the
/// expected value at each check is simple arithmetic. Activation starts a tween, Rewind stops it at
/// its start value, and Restart plays it from there. The tests read the result from the owner's
/// transform or rectangle, not from the tween.
/// </summary>
public class TweenTests
{
    private static Tween ScaleTween(UiTestWorld w, bool playOnActivate = true)
    {
        var o = w.World.CreateObject("Level1Anim");
        var t = new Tween { kind = TweenKind.Scale, from = Vector3.Zero, to = Vector3.One, duration = 1f, easing = Ease.Linear, playOnActivate = playOnActivate };
        o.Add(t);
        return t;
    }

    /// <summary>
    /// Rounding matters because a float product can land just under a whole number, and a plain
    /// cast would then lose a frame. For 0.7 this runs 7 frames.
    /// </summary>
    private static void Seconds(UiTestWorld w, float s)
    {
        for (int i = 0; i < (int)MathF.Round(s * 10); i++) w.Frame(0.1f);
    }

    [Fact]
    public void RewindHoldsTheStartAndRestartPlaysAgainFromIt()
    {
        using var w = new UiTestWorld();
        var t = ScaleTween(w);
        var tr = t.Owner.Transform;
        Assert.Equal(Vector3.Zero, tr.LocalScale);            // starts at its start value on activation
        Seconds(w, 0.5f);
        Assert.Equal(0.5f, tr.LocalScale.X, 3);

        t.Rewind();
        Seconds(w, 0.3f);
        // Time passes after the rewind to show that the tween stays stopped at its start.
        Assert.Equal(Vector3.Zero, tr.LocalScale);
        Assert.False(t.IsPlaying);

        t.Restart();
        Seconds(w, 0.3f);
        Assert.Equal(0.3f, tr.LocalScale.X, 3);
        // This makes 1.3 seconds in all for a 1 second tween, so the overshoot has to be clamped
        // to the end value.
        Seconds(w, 1f);
        Assert.Equal(Vector3.One, tr.LocalScale);             // lands exactly on the end value
        Assert.False(t.IsPlaying);

        t.Rewind();                                          // the level screen rewinds then restarts a finished one
        t.Restart();
        Seconds(w, 0.2f);
        Assert.Equal(0.2f, tr.LocalScale.X, 3);
    }

    [Fact]
    public void RealTimeTweensRunWhilePausedAndGameTimeOnesWait()
    {
        using var w = new UiTestWorld();
        var menu = ScaleTween(w);
        var world = ScaleTween(w);
        world.useRealTime = false;
        // Both tweens get the same frames. At scale 0 game time stands still, so only the one left
        // on real time moves.
        w.World.Time.Scale = 0f;
        Seconds(w, 0.5f);
        Assert.Equal(0.5f, menu.Owner.Transform.LocalScale.X, 3);
        Assert.Equal(0f, world.Owner.Transform.LocalScale.X);
    }

    [Fact]
    public void FadeDelayAndPingPongLoop()
    {
        using var w = new UiTestWorld();
        var o = w.World.CreateObject("Blink");
        var rect = o.Add<UiRect>();
        // The delay lasts until 0.5, the first pass fades 1 to 0 until 1.5, and the second returns
        // to 1 at 2.5. The checks fall at 0.5, 1.0, 1.7 and 2.7 seconds, so 1.7 is 0.2 into the
        // way back.
        var t = new Tween { kind = TweenKind.Fade, fromAlpha = 1f, toAlpha = 0f, duration = 1f, delay = 0.5f, easing = Ease.Linear, loop = TweenLoop.PingPong, loopCount = 2 };
        int done = 0;
        t.onComplete.Listen(() => done++);
        o.Add(t);
        Seconds(w, 0.5f);
        Assert.Equal(1f, rect.alpha, 3);                      // still waiting out the delay
        Seconds(w, 0.5f);
        Assert.Equal(0.5f, rect.alpha, 3);
        Seconds(w, 0.7f);
        Assert.Equal(0.2f, rect.alpha, 3);                    // on its way back
        Seconds(w, 1f);
        Assert.Equal(1f, rect.alpha, 3);                      // two passes end where they began
        // Completion is signalled once for the whole loop, not once per pass.
        Assert.Equal(1, done);
    }
}
