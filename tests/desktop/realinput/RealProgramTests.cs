// The game's own program, started as a player starts it, answered through the X server and read back from its save.
using System.Diagnostics;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Hollowfield.Tests.Scenarios.Whole;
using Xunit;

namespace Hollowfield.Tests.Desktop.RealInput;

/// <summary>
/// Starts the game as a separate process with no saved data, clicks ALLOW through XTEST, then
/// starts it again with --print-prefs to read the saved answer. The button's place comes from the
/// same menu laid out in-process, so that layout and the real window must agree. Pixel colour tells
/// when the prompt is up and when it has gone, with WaitFor polling for both. Each hold time gets
/// its own folder, because a saved answer would keep the prompt away.
/// </summary>
[Collection(WindowCollection.Name)]
public class RealProgramTests
{
    private const string Accept = "AdsCanvas/Consent/Box/Accept";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [RealInputFact]
    public void AQuickAndASlowClickOnAllowInTheRealProgramAreBothSaved()
    {
        var allow = AllowCentre();
        foreach (int holdMs in new[] { 0, 300 })
        {
            string dir = Path.Combine(Path.GetTempPath(), $"hollowfield-consent-{holdMs}-{Environment.ProcessId}");
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            using var hands = XHands.Open(out string? why) ?? throw new InvalidOperationException(why);
            using (var game = GameProcess.Start("--data-dir", dir))
            {
                nint window = WaitForWindow(hands, game);
                // Pixel takes window coordinates but MoveTo takes screen ones, so the corner is
                // added: a window at (100, 50) with ALLOW at (640, 400) is clicked at (740, 450).
                var corner = hands.Corner(window);
                Assert.True(WaitFor(() => IsAllowRed(hands.Pixel(window, allow.X, allow.Y))), $"the consent prompt never showed ALLOW\n{game.Tail()}");
                hands.MoveTo(corner.X + allow.X, corner.Y + allow.Y);
                Thread.Sleep(100);
                // Click sends press and release before one sync, so both can reach a single poll
                // of the game; the split form syncs the press first and holds the button down over
                // many frames.
                if (holdMs == 0) hands.Click();
                else { hands.Press(); Thread.Sleep(holdMs); hands.Release(); }
                Assert.True(WaitFor(() => !IsAllowRed(hands.Pixel(window, allow.X, allow.Y))), $"a {holdMs} ms click on ALLOW left the prompt up");
                hands.Close(window);
                Assert.True(game.WaitForExit(Patience), $"the game did not close with its window\n{game.Tail()}");
                Assert.Equal(0, game.ExitCode);
            }
            var (code, prefs) = GameProcess.Run(Patience, "--data-dir", dir, "--print-prefs");
            Assert.Equal(0, code);
            Assert.Contains("UserConsent=1", prefs);
            Directory.Delete(dir, recursive: true);
        }
    }

    // Where ALLOW is in a 1280×720 window, from the shipped menu laid out headless.
    private static (int X, int Y) AllowCentre()
    {
        using var h = GameHarness.FromContent(0, [Hollowfield.Game.GameAssembly.Assembly], new MemoryPreferences());
        h.Step();
        var ui = h.World.Require<IUi>();
        Assert.True(ui.TryGetBounds(h.Find(Accept), out var b), "ALLOW should be laid out on a fresh install");
        return ((int)b.Center.X, (int)b.Center.Y);
    }

    // The game's window takes the keyboard focus when it shows, with no window manager to place it.
    private static nint WaitForWindow(XHands hands, GameProcess game)
    {
        // Focus values 0 and 1 mean no window and the pointer's root, so only a larger id that
        // differs from the earlier focus counts. An exit also ends the wait, and the second assert
        // tells the two apart.
        nint before = hands.Focused(), window = 0;
        Assert.True(WaitFor(() => game.HasExited || ((window = hands.Focused()) != before && window > 1)), $"the game's window never showed\n{game.Tail()}");
        Assert.False(game.HasExited, $"the game ended before its window showed\n{game.Tail()}");
        return window;
    }

    // ALLOW's orange-red, at rest, under the pointer or pressed darker.
    private static bool IsAllowRed(uint rgb)
    {
        uint r = rgb >> 16 & 255, g = rgb >> 8 & 255, b = rgb & 255;
        // (200, 60, 30) passes, as 200 > 120 and 200 > 90. The floor of 100 rejects near-black
        // such as (30, 5, 5), which the ratios alone would let through.
        return r > 100 && r > 2 * g && r > 3 * b;
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return false;
    }
}
