// A stand-in mobile ad network: loads answered by a background thread, events handed to the main thread, test ads on screen.
using System.Collections.Concurrent;
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Platform.Ads;

/// <summary>
/// Serves test ads with no network. Each load is answered on a background thread, filled or not by the
/// script of its format or else by <see cref="FillRate"/>; the answer comes back through a thread-safe
/// queue and is raised on the main thread at the start of the first frame after <see cref="LoadDelay"/>
/// of the engine's real-time clock. Counting the delay on that clock (wall time in the window, fixed
/// frames headless) makes a headless run raise every answer in the same frame each time. Events of
/// full-screen ads are queued the same way. Full-screen ads run on real time, so they work while the game
/// is paused. Settings and scripts are for the main thread.
/// </summary>
public sealed class SimulatedAdNetwork : IMobileAds, IAdOverlay, IWorldSystem, IDisposable
{
    private readonly World _world;
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly AdAnswers _answers;
    private readonly List<BannerView> _banners = new();
    private readonly Dictionary<AdFormat, Queue<bool>> _scripts = new();
    private readonly int[] _loadsStarted = new int[3];
    private readonly AdOverlayFrame _frame = new();

    private LoadableAd? _fullScreen;
    private AdRequest? _fullScreenRequest;
    private float _videoLeft, _videoLength;
    private bool _rewardEarned;

    /// <param name="world">Whose real-time clock counts the load delay.</param>
    /// <param name="seed">Seed of the fill rolls.</param>
    public SimulatedAdNetwork(World world, int seed = 1)
    {
        _world = world;
        _answers = new AdAnswers(seed, _mainThread);
    }

    /// <summary>Puts a network into <paramref name="world"/> as its ad SDK and ad overlay.</summary>
    public static void Install(World world)
    {
        var network = new SimulatedAdNetwork(world);
        world.AddService<IMobileAds>(network);
        world.AddService<IAdOverlay>(network);
        world.AddService(network);
        // Input comes first in the install order; without it there is nothing to guard.
        var ui = world.Service<IUi>();
        world.Service<IVirtualInput>()?.AddSource(new AdScreenGuard(network, ui));
        ui?.AddScreenCover(() => network.CoversScreen);
    }

    /// <summary>Screen pixels per ad pixel for a window of <paramref name="screenSize"/>.</summary>
    public static float ScaleFor(Vector2 screenSize) => AdLayout.ScaleFor(screenSize);

    /// <summary>Real time from a load to the frame that raises its answer.</summary>
    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromSeconds(0.3);

    /// <summary>Share of unscripted loads that are filled, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Length of a rewarded video in real seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc/>
    public bool CoversScreen => _fullScreen != null;

    /// <summary>The full-screen ad showing now, or null.</summary>
    public LoadableAd? FullScreenAd => _fullScreen;

    /// <summary>Banners drawn now, in the order they were created.</summary>
    public IEnumerable<BannerView> BannersOnScreen => _banners.Where(b => b.IsOnScreen);

    int IWorldSystem.Order => 900;

    /// <summary>Decides the next loads of <paramref name="format"/>, in order: true fills, false fails.
    /// Loads beyond the script fall back to <see cref="FillRate"/>.</summary>
    public void ScriptNextLoads(AdFormat format, params bool[] fills)
    {
        if (!_scripts.TryGetValue(format, out var q)) _scripts[format] = q = new Queue<bool>();
        foreach (var f in fills) q.Enqueue(f);
    }

    /// <summary>Loads of <paramref name="format"/> started so far.</summary>
    public int LoadsStarted(AdFormat format) => _loadsStarted[(int)format];

    /// <summary>For tests and bots that do not want to wait out <see cref="LoadDelay"/>: blocks until the background
    /// thread has answered every load made so far, and has the next frame raise those answers. False if
    /// <paramref name="timeout"/> (default 5 s) ran out first.</summary>
    public bool WaitForLoads(TimeSpan? timeout = null)
    {
        return _answers.WaitForAll(timeout ?? TimeSpan.FromSeconds(5), _world.Time.UnscaledNow);
    }

    // ---- IMobileAds ----

    // Start-up answers in the next frame: a simulated network has nothing to fetch.
    /// <inheritdoc/>
    public void Initialize(Action<AdInitStatus>? onComplete) => _answers.Ask(_world.Time.UnscaledNow, 0.0, true, FillRate, (_, _) =>
    {
        IsInitialized = true;
        onComplete?.Invoke(new AdInitStatus(true));
    });

    /// <inheritdoc/>
    public BannerView CreateBanner(string adUnit, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, adUnit, size, position);
        _banners.Add(banner);
        return banner;
    }

    /// <inheritdoc/>
    public InterstitialAd CreateInterstitial(string adUnit) => new(this, adUnit);

    /// <inheritdoc/>
    public RewardedAd CreateRewarded(string adUnit) => new(this, adUnit);

    // ---- IAdOverlay ----

    /// <inheritdoc/>
    public AdOverlayFrame Describe(Vector2 screenSize, float scale = 1f)
    {
        _frame.BannerList.Clear();
        foreach (var b in _banners)
            if (b.IsOnScreen)
                _frame.BannerList.Add(new BannerDraw(AdLayout.Place(b.Size, b.Position, screenSize, scale), b.Size, b.Position,
                    b.AdUnit, b.ServedRequest?.NonPersonalised ?? false));
        _frame.FullScreen = _fullScreen == null
            ? null
            : new FullScreenDraw(_fullScreen.Format, _fullScreen.AdUnit, _fullScreenRequest?.NonPersonalised ?? false,
                new AdRect(0, 0, screenSize.X, screenSize.Y), AdLayout.CloseButton(screenSize, scale),
                MathF.Max(0f, _videoLeft), _rewardEarned, _videoLength);
        return _frame;
    }

    /// <inheritdoc/>
    public bool PressAt(Vector2 point, Vector2 screenSize, float scale = 1f)
    {
        if (_fullScreen != null)
        {
            if (AdLayout.CloseButton(screenSize, scale).Contains(point)) PressClose();
            return true;
        }
        // A test ad has nowhere to go, but it still takes the press so nothing beneath reacts.
        foreach (var b in _banners)
            if (b.IsOnScreen && AdLayout.Place(b.Size, b.Position, screenSize, scale).Contains(point)) return true;
        return false;
    }

    /// <inheritdoc/>
    public bool PressClose()
    {
        var ad = _fullScreen;
        if (ad == null) return false;
        _fullScreen = null;
        _fullScreenRequest = null;
        switch (ad)
        {
            case InterstitialAd i: Post(i.RaiseClosed); break;
            case RewardedAd r: Post(r.RaiseClosed); break;
        }
        return true;
    }

    /// <inheritdoc/>
    public bool FinishVideo()
    {
        if (_fullScreen is not RewardedAd || _rewardEarned) return false;
        _videoLeft = 0f;
        EarnReward();
        return true;
    }

    // ---- frame hooks ----

    void IWorldSystem.BeginFrame(World world)
    {
        _answers.QueueDue(_world.Time.UnscaledNow);
        // Only what was queued before this point: events raised by handlers wait for the next frame.
        for (int n = _mainThread.Count; n > 0 && _mainThread.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception ex) { world.ReportFault(null, ex); }
        }
        // A phone puts the game behind a full-screen ad; here zombies must not strike a player who cannot act.
        world.Time.Suspended = CoversScreen;
    }

    void IWorldSystem.Frame(World world, float dt)
    {
        if (_fullScreen is not RewardedAd || _rewardEarned) return;
        _videoLeft -= world.Time.UnscaledDelta;
        if (_videoLeft <= 0f) EarnReward();
    }

    /// <summary>Stops the background thread that answers loads.</summary>
    public void Dispose() => _answers.Dispose();

    // ---- for the ad objects ----

    internal void Post(Action mainThreadAction) => _mainThread.Enqueue(mainThreadAction);

    internal void StartLoad(LoadableAd ad, AdRequest request, int ticket)
    {
        _loadsStarted[(int)ad.Format]++;
        bool? scripted = _scripts.TryGetValue(ad.Format, out var q) && q.Count > 0 ? q.Dequeue() : null;
        _answers.Ask(_world.Time.UnscaledNow, LoadDelay.TotalSeconds, scripted, FillRate, (filled, thread) => ad.CompleteLoad(ticket, filled, request, thread));
    }

    internal void BeginFullScreen(LoadableAd ad, float videoSeconds)
    {
        _fullScreen = ad;
        _fullScreenRequest = ad.ServedRequest;
        _videoLeft = videoSeconds;
        _videoLength = videoSeconds;
        _rewardEarned = false;
    }

    internal void Attach(BannerView banner)
    {
        if (!_banners.Contains(banner)) _banners.Add(banner);
    }

    // Hidden banners are held only by their owners, so dropped ones do not pile up here.
    internal void Detach(BannerView banner) => _banners.Remove(banner);

    private void EarnReward()
    {
        _rewardEarned = true;
        if (_fullScreen is RewardedAd r) Post(r.RaiseEarnedReward);
    }
}
