// What every ad object shares: its ad unit, loads answered by the network, and the loaded state.
namespace Hollowfield.Platform.Ads;

/// <summary>
/// An ad object of the simulated network. <see cref="Load"/> returns at once; the answer arrives later as
/// <see cref="Loaded"/> or <see cref="FailedToLoad"/>, raised on the main thread at the start of a frame.
/// A load made while another is still on its way replaces it: only the latest one reports.
/// All members are for the main thread.
/// </summary>
public abstract class LoadableAd
{
    private int _ticket;

    private protected LoadableAd(SimulatedAdNetwork network, string adUnit)
    {
        Network = network;
        AdUnit = adUnit;
    }

    private protected SimulatedAdNetwork Network { get; }

    /// <summary>Which kind of ad this is.</summary>
    public abstract AdFormat Format { get; }

    /// <summary>The ad unit this object was made for.</summary>
    public string AdUnit { get; }

    /// <summary>True while it holds an ad ready to show (for full-screen ads: from a successful load until shown).</summary>
    public bool IsLoaded { get; private protected set; }

    /// <summary>The request that the held ad answered, or null before the first fill.</summary>
    public AdRequest? ServedRequest { get; private set; }

    /// <summary>True while a load is on its way.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Raised on the main thread when a load was filled.</summary>
    public event EventHandler<EventArgs>? Loaded;
    /// <summary>Raised on the main thread when a load was not filled.</summary>
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;

    /// <summary>Asks the network for an ad with <paramref name="request"/>.</summary>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int ticket = ++_ticket;
        IsLoading = true;
        Network.StartLoad(this, request, ticket);
    }

    /// <summary>Managed thread that answered the latest load, for checks that answers come from the network's thread.</summary>
    internal int AnsweredOnThread { get; private set; }

    /// <summary>Main thread: the network's answer to load <paramref name="ticket"/>.</summary>
    internal void CompleteLoad(int ticket, bool filled, AdRequest request, int answeredOnThread)
    {
        AnsweredOnThread = answeredOnThread;
        if (ticket != _ticket || !CanReceiveLoads) return;
        IsLoading = false;
        if (filled)
        {
            IsLoaded = true;
            ServedRequest = request;
            Loaded?.Invoke(this, EventArgs.Empty);
        }
        else FailedToLoad?.Invoke(this, new AdErrorEventArgs("No fill"));
    }

    /// <summary>False once the object can take no more ads (a destroyed banner).</summary>
    private protected virtual bool CanReceiveLoads => true;
}
