// Clicks counted between polls become presses frame by frame: none lost, none doubled, a hold stays a hold.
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
}
