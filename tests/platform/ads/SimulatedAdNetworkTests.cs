// The simulated ad network: answers from a background thread raised on the main thread, fills, full-screen ads and layout.
using System.Numerics;
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Platform.Ads;

/// <summary>
/// Drives the network through a real world, one frame of 1/60 s at a time. A load is answered on a
/// background thread, and the answer waits until a frame on the test's thread raises it as an
/// event, so the usual order is load, Settle, show, then Frame to see the events. The constructor
/// sets no load delay and a two-second video, and tests about delay or fills change those settings
/// themselves.
/// </summary>
public sealed class SimulatedAdNetworkTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly World _world = new(new GameLog(keepHistory: true), new MemoryPreferences(), new GameRandom(1));
    private readonly SimulatedAdNetwork _net;

    public SimulatedAdNetworkTests()
    {
        SimulatedAdNetwork.Install(_world);
        _net = _world.Require<SimulatedAdNetwork>();
        _net.LoadDelay = TimeSpan.Zero;
        // Two seconds are 120 frames here, the number the countdown tests are built on.
        _net.VideoSeconds = 2f;
    }

    public void Dispose() => _world.Dispose();

    private void Frame() => _world.RunFrame(1f / 60f);

    /// <summary>Lets the background thread answer every load, then runs the frame that raises the answers.</summary>
    private void Settle()
    {
        // Waiting comes first because a frame run before the background thread has answered would
        // have nothing to raise.
        Assert.True(_net.WaitForLoads(), "the network never answered");
        Frame();
    }

    /// <summary>
    /// Returns with the load event already raised, so handlers a test adds afterwards see only what
    /// showing and closing cause.
    /// </summary>
    private InterstitialAd LoadedInterstitial()
    {
        var ad = _net.CreateInterstitial("unit");
        ad.Load(new AdRequest());
        Settle();
        Assert.True(ad.IsLoaded);
        return ad;
    }

    /// <summary>
    /// Handlers are attached before the load, so the list starts with "loaded". A caller that wants
    /// a clean list must clear it before this call.
    /// </summary>
    private RewardedAd LoadedRewarded(List<string> events)
    {
        var ad = _net.CreateRewarded("unit");
        ad.Loaded += (_, _) => events.Add("loaded");
        ad.Opening += (_, _) => events.Add("opening");
        ad.EarnedReward += (_, _) => events.Add("reward");
        ad.Closed += (_, _) => events.Add("closed");
        ad.FailedToShow += (_, _) => events.Add("failed to show");
        ad.Load(new AdRequest());
        Settle();
        Assert.True(ad.IsLoaded);
        return ad;
    }

    [Fact]
    public void Answers_made_on_a_background_thread_reach_handlers_only_on_the_main_thread_at_the_start_of_a_frame()
    {
        int main = Environment.CurrentManagedThreadId;
        var seenOn = new List<int>();
        // ToList creates and loads all forty banners here; left lazy, nothing would have been
        // requested by the time of the wait.
        var banners = Enumerable.Range(0, 40).Select(i =>
        {
            var b = _net.CreateBanner("unit" + i, AdSize.Banner, AdPosition.Top);
            b.Loaded += (_, _) => seenOn.Add(Environment.CurrentManagedThreadId);
            b.Load(new AdRequest());
            return b;
        }).ToList();

        // Every answer exists by now, yet none may be raised until this thread runs a frame.
        Assert.True(_net.WaitForLoads());
        Assert.Empty(seenOn);
        // The loaded state changes along with the event, not when the background thread answers.
        Assert.All(banners, b => Assert.False(b.IsLoaded));

        Frame();
        Assert.Equal(40, seenOn.Count);
        Assert.All(seenOn, id => Assert.Equal(main, id));
        // Without this check the test would also pass if the answers were made on the main thread.
        Assert.All(banners, b => Assert.NotEqual(main, b.AnsweredOnThread));
    }

    [Fact]
    public void An_answer_is_raised_once_its_delay_has_passed_on_the_engine_clock_even_while_paused()
    {
        _net.LoadDelay = TimeSpan.FromSeconds(0.5);
        // Game time stands still for the whole test, so an answer that arrives cannot have waited
        // on it.
        _world.Time.Scale = 0f;
        var ad = _net.CreateInterstitial("unit");
        // The handler captures the loop counter, so it records the frame in which it was called;
        // -1 would mean it never was.
        int loadedAtFrame = -1, frame = 0;
        ad.Loaded += (_, _) => loadedAtFrame = frame;
        ad.Load(new AdRequest());

        for (frame = 1; frame <= 40; frame++) Frame();
        // 30 frames of 1/60 s reach the delay; the next frame's start raises the answer.
        Assert.Equal(31, loadedAtFrame);
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_in_the_same_frames()
    {
        // Each run has its own world and network instead of the shared ones, so both start from
        // the same seeds and the same frame count.
        static List<string> Run()
        {
            using var world = new World(new GameLog(), new MemoryPreferences(), new GameRandom(1));
            // The delay of 0.1 s is six frames, and each load below gets eight, so its answer is
            // raised before the next load could replace it.
            var net = new SimulatedAdNetwork(world, seed: 7) { FillRate = 0.5, LoadDelay = TimeSpan.FromSeconds(0.1) };
            world.AddService(net);
            var seen = new List<string>();
            var ad = net.CreateRewarded("unit");
            ad.Loaded += (_, _) => seen.Add($"{world.Time.FrameCount} filled");
            ad.FailedToLoad += (_, _) => seen.Add($"{world.Time.FrameCount} failed");
            for (int i = 0; i < 30; i++)
            {
                ad.Load(new AdRequest());
                for (int f = 0; f < 8; f++) world.RunFrame(1f / 60f);
            }
            return seen;
        }

        var first = Run();
        // One outcome per load. The two checks after it make sure that the seed gives both kinds,
        // so the comparison of the runs means something.
        Assert.Equal(30, first.Count);
        Assert.Contains(first, e => e.EndsWith("filled"));
        Assert.Contains(first, e => e.EndsWith("failed"));
        // The entries contain frame numbers, so the timing must repeat as well as the outcomes.
        Assert.Equal(first, Run());
    }

    [Fact]
    public void Start_up_callback_runs_on_the_main_thread_in_a_frame()
    {
        int main = Environment.CurrentManagedThreadId;
        int calledOn = -1;
        // -1 means the callback never ran and -2 that it ran before the network was ready, so
        // either shows up as a wrong thread number.
        _net.Initialize(s => calledOn = s.Ready ? Environment.CurrentManagedThreadId : -2);
        Assert.True(_net.WaitForLoads());
        Assert.False(_net.IsInitialized);
        Frame();
        Assert.True(_net.IsInitialized);
        Assert.Equal(main, calledOn);
    }

    [Fact]
    public void Scripted_loads_fill_or_fail_in_order_per_format_then_the_fill_rate_decides()
    {
        // Two outcomes are queued, a fill and then a failure. The third and fourth loads find the
        // queue empty and follow the fill rate: 0 fails and 1 fills.
        _net.ScriptNextLoads(AdFormat.Interstitial, true, false);
        var outcomes = new List<string>();
        var ad = _net.CreateInterstitial("unit");
        ad.Loaded += (_, _) => outcomes.Add("filled");
        ad.FailedToLoad += (_, e) => outcomes.Add("failed: " + e.Message);

        // A banner load in between uses its own format's script (none) and does not consume the interstitial's.
        _net.CreateBanner("b", AdSize.Banner, AdPosition.Top).Load(new AdRequest());
        ad.Load(new AdRequest());
        // Each load is settled before the next, since a second load on the same ad would replace
        // the one on its way.
        Settle();
        ad.Load(new AdRequest());
        Settle();
        _net.FillRate = 0;
        ad.Load(new AdRequest());
        Settle();
        _net.FillRate = 1;
        ad.Load(new AdRequest());
        Settle();

        Assert.Equal(["filled", "failed: No fill", "failed: No fill", "filled"], outcomes);
        // Loads are counted per format, so the banner's is not among the four.
        Assert.Equal(4, _net.LoadsStarted(AdFormat.Interstitial));
    }

    [Fact]
    public void A_load_made_while_another_is_on_its_way_replaces_it()
    {
        var ad = _net.CreateRewarded("unit");
        int loaded = 0;
        ad.Loaded += (_, _) => loaded++;
        ad.Load(new AdRequest());
        // Only this request carries the flag, so ServedRequest below tells which of the two was
        // answered.
        ad.Load(new AdRequest { NonPersonalised = true });
        Settle();
        Assert.Equal(1, loaded);
        Assert.True(ad.ServedRequest!.NonPersonalised);
    }

    [Fact]
    public void An_interstitial_is_loaded_until_shown_covers_the_screen_and_closes_with_its_control()
    {
        var events = new List<string>();
        var ad = LoadedInterstitial();
        ad.Opening += (_, _) => events.Add("opening");
        ad.Closed += (_, _) => events.Add("closed");

        ad.Show();
        // Showing uses up the ad and covers the screen at once; only the events wait for a frame.
        Assert.False(ad.IsLoaded);
        Assert.True(_net.CoversScreen);
        Assert.Empty(events); // raised at the start of the next frame, like every event
        Frame();
        Assert.Equal(["opening"], events);

        ad.Show(); // used up: a second show does nothing
        Assert.True(_net.PressClose());
        Assert.False(_net.CoversScreen);
        // With nothing left to close the press reports false, and the single "closed" below shows
        // that it raised no second event.
        Assert.False(_net.PressClose());
        Frame();
        Assert.Equal(["opening", "closed"], events);
    }

    [Fact]
    public void A_second_full_screen_ad_cannot_open_over_the_first()
    {
        // All three ads are loaded before any is shown, so what stops the later two is the open ad
        // and not a missing fill.
        var first = LoadedInterstitial();
        var second = LoadedInterstitial();
        var events = new List<string>();
        var video = LoadedRewarded(events);

        first.Show();
        second.Show();
        video.Show();
        Frame();

        Assert.Same(first, _net.FullScreenAd);
        Assert.True(second.IsLoaded, "a refused interstitial keeps its ad");
        Assert.False(video.IsLoaded, "a rewarded ad is used up by a show, shown or not");
        Assert.Equal(["loaded", "failed to show"], events);
    }

    [Fact]
    public void A_rewarded_video_counts_down_on_real_time_while_the_game_is_paused_then_pays_then_closes()
    {
        var events = new List<string>();
        var ad = LoadedRewarded(events);
        // Paused only after the load, so the countdown is what has to run on real time.
        _world.Time.Scale = 0f;

        ad.Show();
        // Sixty frames are one second of the two, so about one second is left; the range allows
        // for a few frames and for rounding.
        for (int i = 0; i < 60; i++) Frame();
        var midway = _net.Describe(Screen).FullScreen!;
        Assert.False(midway.RewardEarned);
        Assert.InRange(midway.SecondsLeft, 0.9f, 1.1f);

        // This makes 122 frames, two past the end of the video, which leaves room for the reward
        // event to be raised as well.
        for (int i = 0; i < 62; i++) Frame();
        Assert.True(_net.Describe(Screen).FullScreen!.RewardEarned);
        Assert.True(_net.CoversScreen, "the video waits for its close control after paying");
        Assert.Equal(["loaded", "opening", "reward"], events);

        _net.PressClose();
        Frame();
        Assert.Equal(["loaded", "opening", "reward", "closed"], events);
    }

    [Fact]
    public void Closing_a_rewarded_video_early_pays_nothing_and_finishing_it_pays_once()
    {
        var events = new List<string>();
        var early = LoadedRewarded(events);
        early.Show();
        Frame();
        _net.PressClose();
        // Five seconds, well past the video's length, so a reward paid late would be caught.
        for (int i = 0; i < 300; i++) Frame();
        Assert.DoesNotContain("reward", events);

        // The closed ad's handlers still write to this list, so a late event from it would also
        // break the final comparison.
        events.Clear();
        var watched = LoadedRewarded(events);
        watched.Show();
        Assert.True(_net.FinishVideo());
        // The second call has no running video to finish and must not pay again; the 300 frames
        // that follow would show a second reward.
        Assert.False(_net.FinishVideo());
        for (int i = 0; i < 300; i++) Frame();
        _net.PressClose();
        Frame();
        Assert.Equal(["loaded", "opening", "reward", "closed"], events);
    }

    [Fact]
    public void Showing_a_rewarded_ad_that_is_not_loaded_reports_failed_to_show()
    {
        var ad = _net.CreateRewarded("unit");
        string? error = null;
        ad.FailedToShow += (_, e) => error = e.Message;
        // No load was made, and the refusal still arrives as an event in the next frame.
        ad.Show();
        Frame();
        Assert.Equal("Ad not ready", error);
        Assert.False(_net.CoversScreen);
    }

    /// <summary>
    /// The numbers follow from a 320 by 50 banner on 1280 by 720: centred x is (1280 - 320) / 2 =
    /// 480, right is 1280 - 320 = 960, bottom is 720 - 50 = 670 and the middle is (720 - 50) / 2 =
    /// 335.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 480, 0)]
    [InlineData(AdPosition.Bottom, 480, 670)]
    [InlineData(AdPosition.TopLeft, 0, 0)]
    [InlineData(AdPosition.TopRight, 960, 0)]
    [InlineData(AdPosition.BottomLeft, 0, 670)]
    [InlineData(AdPosition.BottomRight, 960, 670)]
    [InlineData(AdPosition.Center, 480, 335)]
    public void Banners_are_laid_out_at_their_position_and_size(AdPosition position, float x, float y)
    {
        var b = _net.CreateBanner("unit", AdSize.Banner, position);
        b.Load(new AdRequest());
        Settle();
        var drawn = Assert.Single(_net.Describe(Screen).Banners);
        Assert.Equal(new AdRect(x, y, 320, 50), drawn.Bounds);
        Assert.Equal(position, drawn.Position);
        // At twice the scale the banner doubles and keeps to its edges.
        var big = Assert.Single(_net.Describe(Screen * 2, 2f).Banners);
        Assert.Equal(new AdRect(x * 2, y * 2, 640, 100), big.Bounds);
    }

    [Fact]
    public void A_banner_is_drawn_from_its_fill_until_hidden_and_a_destroyed_one_never_returns()
    {
        var box = _net.CreateBanner("box", AdSize.MediumRectangle, AdPosition.Center);
        Assert.Empty(_net.Describe(Screen).Banners); // nothing to draw before the fill
        box.Load(new AdRequest { NonPersonalised = true });
        Settle();
        var drawn = Assert.Single(_net.Describe(Screen).Banners);
        // Centred again: (1280 - 300) / 2 = 490 and (720 - 250) / 2 = 235.
        Assert.Equal(new AdRect(490, 235, 300, 250), drawn.Bounds);
        Assert.True(drawn.NonPersonalised);

        box.Hide();
        Assert.Empty(_net.Describe(Screen).Banners);
        box.Show();
        Assert.Single(_net.Describe(Screen).Banners);

        // Destroying is final: neither a show nor a new load brings the banner back, and neither
        // throws.
        box.Destroy();
        box.Show();
        box.Load(new AdRequest());
        Settle();
        Assert.Empty(_net.Describe(Screen).Banners);
    }

    [Fact]
    public void A_banner_hidden_before_its_fill_stays_hidden()
    {
        var b = _net.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        b.Load(new AdRequest());
        b.Hide();
        Settle();
        // Being loaded and being visible are separate: the fill arrives as usual but does not undo
        // the Hide.
        Assert.True(b.IsLoaded);
        Assert.Empty(_net.Describe(Screen).Banners);
    }

    [Fact]
    public void While_a_full_screen_ad_is_up_it_takes_every_press_and_only_its_close_control_closes_it()
    {
        var ad = LoadedInterstitial();
        // The result tells whether the ad took the press; false leaves it to whatever else wants
        // it.
        Assert.False(_net.PressAt(new Vector2(640, 360), Screen), "nothing on screen takes no press");

        ad.Show();
        var shown = _net.Describe(Screen).FullScreen!;
        Assert.Equal(AdFormat.Interstitial, shown.Format);
        Assert.Equal(new AdRect(0, 0, 1280, 720), shown.Bounds);

        // A press beside the control is swallowed: it is taken, yet the ad stays.
        Assert.True(_net.PressAt(new Vector2(640, 360), Screen));
        Assert.True(_net.CoversScreen);
        var close = shown.CloseButton;
        Assert.True(_net.PressAt(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2), Screen));
        Assert.False(_net.CoversScreen);
        Assert.Null(_net.Describe(Screen).FullScreen);
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_other_answers_are_still_raised()
    {
        var bad = _net.CreateBanner("bad", AdSize.Banner, AdPosition.Top);
        var good = _net.CreateBanner("good", AdSize.Banner, AdPosition.Bottom);
        bool goodLoaded = false;
        // The failing banner is loaded first, so its handler stands before the good one's.
        bad.Loaded += (_, _) => throw new InvalidOperationException("handler fault");
        good.Loaded += (_, _) => goodLoaded = true;
        bad.Load(new AdRequest());
        good.Load(new AdRequest());
        Settle();
        Assert.True(goodLoaded);
        // The exception becomes one counted fault of the world and does not escape from the frame.
        Assert.Equal(1, _world.FaultCount);
    }
}
