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
    private readonly ConcurrentQueue<Answer> _answers = new();
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private readonly AdLoadWorker _worker = new();
    private readonly List<BannerView> _banners = new();
    private readonly Dictionary<AdFormat, Queue<bool>> _scripts = new();
    private readonly int[] _loadsStarted = new int[3];
    private readonly AdOverlayFrame _frame = new();
    private readonly Random _fillRoll;

    private LoadableAd? _fullScreen;
    private AdRequest? _fullScreenRequest;
    private float _videoLeft, _videoLength;
    private bool _rewardEarned;

    private long _nextId;

    /// <param name="world">Whose real-time clock counts the load delay.</param>
    /// <param name="seed">Seed of the fill rolls.</param>
    public SimulatedAdNetwork(World world, int seed = 1)
    {
        _world = world;
        _fillRoll = new Random(seed);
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
        if (!_worker.WaitIdle(timeout ?? TimeSpan.FromSeconds(5))) return false;
        double now = _world.Time.UnscaledNow;
        foreach (var p in _pending) p.Due = Math.Min(p.Due, now);
        return true;
    }

    // ---- IMobileAds ----

    // Start-up answers in the next frame: a simulated network has nothing to fetch.
    /// <inheritdoc/>
    public void Initialize(Action<AdInitStatus>? onComplete) => Ask(0.0, scripted: true, (_, _) =>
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
        QueueDueAnswers();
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
    public void Dispose() => _worker.Dispose();

    // ---- for the ad objects ----

    internal void Post(Action mainThreadAction) => _mainThread.Enqueue(mainThreadAction);

    internal void StartLoad(LoadableAd ad, AdRequest request, int ticket)
    {
        _loadsStarted[(int)ad.Format]++;
        bool? scripted = _scripts.TryGetValue(ad.Format, out var q) && q.Count > 0 ? q.Dequeue() : null;
        Ask(LoadDelay.TotalSeconds, scripted, (filled, thread) => ad.CompleteLoad(ticket, filled, request, thread));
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

    /// <summary>Has the background thread answer a question; <paramref name="deliver"/> gets the answer (filled or
    /// not, and the answering thread) on the main thread once <paramref name="delaySeconds"/> have passed.</summary>
    private void Ask(double delaySeconds, bool? scripted, Action<bool, int> deliver)
    {
        var p = new Pending(_nextId++, _world.Time.UnscaledNow + Math.Max(0.0, delaySeconds), deliver);
        _pending.Add(p);
        double fillRate = FillRate;
        // The fill roll happens on the worker, which serves jobs one at a time in order: the same seed
        // gives the same fills.
        _worker.Post(() => _answers.Enqueue(new Answer(p.Id, scripted ?? Fills(fillRate), Environment.CurrentManagedThreadId)));
    }

    private bool Fills(double fillRate) => fillRate >= 1.0 || (fillRate > 0.0 && _fillRoll.NextDouble() < fillRate);

    private void QueueDueAnswers()
    {
        if (_pending.Count == 0) return;
        double now = _world.Time.UnscaledNow;
        TakeAnswers();
        // An answer that is due must be raised now, so wait for a worker that has fallen behind.
        bool behind = false;
        foreach (var p in _pending)
            if (p.Due <= now && p.Answer == null) { behind = true; break; }
        if (behind && _worker.WaitIdle(TimeSpan.FromSeconds(2)))
            TakeAnswers();
        // Checked every frame while a load is out, so it must not allocate when nothing is due.
        _due.Clear();
        foreach (var p in _pending)
            if (p.Due <= now && p.Answer != null) _due.Add(p);
        if (_due.Count == 0) return;
        _due.Sort(DueOrder);
        foreach (var p in _due)
        {
            _pending.Remove(p);
            var a = p.Answer!.Value;
            _mainThread.Enqueue(() => p.Deliver(a.Filled, a.ThreadId));
        }
        _due.Clear();
    }

    private static readonly Comparison<Pending> DueOrder = static (x, y) =>
        x.Due != y.Due ? x.Due.CompareTo(y.Due) : x.Id.CompareTo(y.Id);

    private void TakeAnswers()
    {
        while (_answers.TryDequeue(out var a))
        {
            foreach (var p in _pending)
                if (p.Id == a.Id) { p.Answer = a; break; }
        }
    }

    private sealed class Pending(long id, double due, Action<bool, int> deliver)
    {
        public readonly long Id = id;
        public double Due = due;
        public readonly Action<bool, int> Deliver = deliver;
        public Answer? Answer;
    }

    private readonly record struct Answer(long Id, bool Filled, int ThreadId);

    private void EarnReward()
    {
        _rewardEarned = true;
        if (_fullScreen is RewardedAd r) Post(r.RaiseEarnedReward);
    }
}
