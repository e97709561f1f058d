// A stand-in mobile ad network: loads answered by a background thread, events handed to the main thread, test ads on screen.
using System.Collections.Concurrent;
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ads;

/// <summary>
/// Serves test ads with no network. A load is answered after <see cref="LoadDelay"/> of real time on a
/// background thread, filled or not by the script of its format or else by <see cref="FillRate"/>. Every
/// answer and event is queued and raised on the main thread at the start of the next frame. Full-screen
/// ads run on real time, so they work while the game is paused. Settings and scripts are for the main thread.
/// </summary>
public sealed class SimulatedAdNetwork : IMobileAds, IAdOverlay, IWorldSystem, IDisposable
{
    private const float CloseSize = 44f;
    private const float CloseMargin = 12f;

    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly AdLoadWorker _worker = new();
    private readonly List<BannerView> _banners = new();
    private readonly Dictionary<AdFormat, Queue<bool>> _scripts = new();
    private readonly int[] _loadsStarted = new int[3];
    private readonly AdOverlayFrame _frame = new();
    private readonly Random _fillRoll;

    private LoadableAd? _fullScreen;
    private AdRequest? _fullScreenRequest;
    private float _videoLeft;
    private bool _rewardEarned;

    public SimulatedAdNetwork(int seed = 1) => _fillRoll = new Random(seed);

    /// <summary>Puts a network into <paramref name="world"/> as its ad SDK and ad overlay.</summary>
    public static void Install(World world)
    {
        var network = new SimulatedAdNetwork();
        world.AddService<IMobileAds>(network);
        world.AddService<IAdOverlay>(network);
        world.AddService(network);
    }

    /// <summary>Real time from a load to its answer.</summary>
    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromSeconds(0.3);

    /// <summary>Share of unscripted loads that are filled, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Length of a rewarded video in real seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;

    public bool IsInitialized { get; private set; }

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

    /// <summary>Blocks until every load has been answered by the background thread (its events are then
    /// queued for the next frame). False if <paramref name="timeout"/> (default 5 s) ran out first.</summary>
    public bool WaitForLoads(TimeSpan? timeout = null) => _worker.WaitIdle(timeout ?? TimeSpan.FromSeconds(5));

    // ---- IMobileAds ----

    // Start-up answers at once (from the background thread all the same): a simulated network has nothing to fetch.
    public void Initialize(Action<AdInitStatus>? onComplete) =>
        _worker.Post(TimeSpan.Zero, () => _mainThread.Enqueue(() =>
        {
            IsInitialized = true;
            onComplete?.Invoke(new AdInitStatus(true));
        }));

    public BannerView CreateBanner(string adUnit, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, adUnit, size, position);
        _banners.Add(banner);
        return banner;
    }

    public InterstitialAd CreateInterstitial(string adUnit) => new(this, adUnit);

    public RewardedAd CreateRewarded(string adUnit) => new(this, adUnit);

    // ---- IAdOverlay ----

    public AdOverlayFrame Describe(Vector2 screenSize, float scale = 1f)
    {
        _frame.BannerList.Clear();
        foreach (var b in _banners)
            if (b.IsOnScreen)
                _frame.BannerList.Add(new BannerDraw(Place(b.Size, b.Position, screenSize, scale), b.Size, b.Position,
                    b.AdUnit, b.ServedRequest?.NonPersonalised ?? false));
        _frame.FullScreen = _fullScreen == null
            ? null
            : new FullScreenDraw(_fullScreen.Format, _fullScreen.AdUnit, _fullScreenRequest?.NonPersonalised ?? false,
                new AdRect(0, 0, screenSize.X, screenSize.Y), CloseButton(screenSize, scale),
                MathF.Max(0f, _videoLeft), _rewardEarned);
        return _frame;
    }

    public bool PressAt(Vector2 point, Vector2 screenSize, float scale = 1f)
    {
        if (_fullScreen != null)
        {
            if (CloseButton(screenSize, scale).Contains(point)) PressClose();
            return true;
        }
        // A test ad has nowhere to go, but it still takes the press so nothing beneath reacts.
        foreach (var b in _banners)
            if (b.IsOnScreen && Place(b.Size, b.Position, screenSize, scale).Contains(point)) return true;
        return false;
    }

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
        // Only what was queued before this point: events raised by handlers wait for the next frame.
        for (int n = _mainThread.Count; n > 0 && _mainThread.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception ex) { world.ReportFault(null, ex); }
        }
    }

    void IWorldSystem.Frame(World world, float dt)
    {
        if (_fullScreen is not RewardedAd || _rewardEarned) return;
        _videoLeft -= world.Time.UnscaledDelta;
        if (_videoLeft <= 0f) EarnReward();
    }

    public void Dispose() => _worker.Dispose();

    // ---- for the ad objects ----

    internal void Post(Action mainThreadAction) => _mainThread.Enqueue(mainThreadAction);

    internal void StartLoad(LoadableAd ad, AdRequest request, int ticket)
    {
        _loadsStarted[(int)ad.Format]++;
        bool filled = _scripts.TryGetValue(ad.Format, out var q) && q.Count > 0
            ? q.Dequeue()
            : FillRate >= 1.0 || _fillRoll.NextDouble() < FillRate;
        _worker.Post(LoadDelay, () => _mainThread.Enqueue(() => ad.CompleteLoad(ticket, filled, request)));
    }

    internal void BeginFullScreen(LoadableAd ad, float videoSeconds)
    {
        _fullScreen = ad;
        _fullScreenRequest = ad.ServedRequest;
        _videoLeft = videoSeconds;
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

    private static AdRect Place(AdSize size, AdPosition position, Vector2 screen, float scale)
    {
        float w = size.Width * scale, h = size.Height * scale;
        float left = 0f, centreX = (screen.X - w) * 0.5f, right = screen.X - w;
        float top = 0f, middle = (screen.Y - h) * 0.5f, bottom = screen.Y - h;
        var (x, y) = position switch
        {
            AdPosition.Top => (centreX, top),
            AdPosition.Bottom => (centreX, bottom),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            _ => (centreX, middle),
        };
        return new AdRect(x, y, w, h);
    }

    private static AdRect CloseButton(Vector2 screen, float scale) =>
        new(screen.X - (CloseSize + CloseMargin) * scale, CloseMargin * scale, CloseSize * scale, CloseSize * scale);
}
