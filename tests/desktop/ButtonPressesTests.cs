// Clicks and wheel notches counted between polls reach the game frame by frame: none lost, none doubled, a hold stays a hold.
using Hollowfield.Desktop.Input;
using Xunit;

namespace Hollowfield.Tests.Desktop;

public class ButtonPressesTests
{
    // Each poll is "d" or "u" (the button down or up at the poll) and the presses counted since the last one; each
    // frame shows H (held), T (tapped: down and up before the frame) or - (up).
    [Theory]
    [InlineData("u1 u0", "T -")]                        // a click inside one frame
    [InlineData("d1 d0 d0 u0", "H H H -")]              // a hold
    [InlineData("u2 u0 u0", "T T -")]                   // a double click faster than a frame: one press each frame
    [InlineData("d2 d0 u0", "T H -")]                   // a click and then a press still down, in one poll
    [InlineData("d1 d0 d1 d0", "H H - H")]              // let go and pressed again inside a poll: one frame up between
    [InlineData("u9 u0 u0 u0 u0 u0", "T T T T - -")]    // a burst no hand makes is cut short
    public void EveryPressShowsOnceInTheFramesThatFollow(string polls, string frames)
    {
        var presses = new ButtonPresses();
        var shown = polls.Split(' ').Select(p =>
        {
            var (held, tapped) = presses.Next(p[0] == 'd', p[1] - '0');
            return held ? "H" : tapped ? "T" : "-";
        });
        Assert.Equal(frames, string.Join(' ', shown));
    }

    // Notches arrived at each poll (up positive) → what each frame shows.
    [Theory]
    [InlineData("1 0", "1 0")]
    [InlineData("-3 0 0 0", "-1 -1 -1 0")]             // a quick spin: one gun a frame
    [InlineData("0.25 0.25 0", "0.25 0.25 0")]         // a touchpad's fractions pass as they come
    [InlineData("3 -1 0", "1 -1 0")]                   // turned back: what waited is dropped
    [InlineData("9 0 0 0 0 0", "1 1 1 1 0 0")]         // no more than a few wait
    public void WheelNotchesComeOutOneAFrame(string polls, string frames)
    {
        var wheel = new WheelNotches();
        var shown = polls.Split(' ').Select(p => wheel.Next(float.Parse(p, System.Globalization.CultureInfo.InvariantCulture))
            .ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(frames, string.Join(' ', shown));
    }
}
