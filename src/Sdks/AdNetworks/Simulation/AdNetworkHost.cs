namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// The simulated networks' shared state for one running loop: settings, fill rolls, real-time timers and the one
/// full-window ad on screen. A new loop (a new test) starts with fresh networks, as a fresh app launch would.
/// </summary>
internal sealed class AdNetworkHost
{
    private static AdNetworkHost? current;

    private readonly List<(double Due, Action Call)> timers = new();
    private readonly Dictionary<Type, object> parts = new();
    private readonly List<AdShowRecord> history = new();
    private readonly Dictionary<SimulatedNetwork, int> shownGames = new();
    private Random random;
    private bool given;
    private bool ticking;
    private readonly List<Action> due = new();
    private Action? tick;

    private AdNetworkHost(Runtime runtime)
    {
        Runtime = runtime;
        Settings = new AdNetworkSettings();
        random = NewRandom(Settings.Seed);
    }

    public static AdNetworkHost Current
    {
        get
        {
            var rt = Runtime.Current ?? throw new InvalidOperationException("the ad networks need a running game loop");
            if (current?.Runtime != rt) current = new AdNetworkHost(rt);
            return current;
        }
    }

    public Runtime Runtime { get; }
    public AdNetworkSettings Settings { get; private set; }
    public IReadOnlyList<AdShowRecord> History => history;
    public FullscreenAdView? Showing { get; private set; }

    /// <summary>Only one full-window ad is up at a time, as on a phone.</summary>
    public bool IsFullscreenBusy => Showing.IsAlive() && !Showing.IsDone;

    /// <summary>
    /// A network starting with the app's settings: the first one started in this loop sets them for all three, as
    /// one app has one configuration; later starts keep them, so a run of fills is never reseeded halfway.
    /// </summary>
    public void Start(AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!given) Use(settings);
    }

    public void Use(AdNetworkSettings settings)
    {
        Settings = settings.Checked();
        random = NewRandom(Settings.Seed);
        given = true;
    }

    private static Random NewRandom(int seed) => seed == 0 ? new Random() : new Random(seed);

    /// <summary>Whether a request comes back with an ad, at this fill rate.</summary>
    public bool Fills(float rate) => random.NextDouble() < rate;

    /// <summary>
    /// Seconds of real time until the network may fill a full-screen request again: the grace at the start of the
    /// run, then the cap after each full-screen ad it put up. 0 when it may now.
    /// </summary>
    public double FullscreenWait(SimulatedNetwork network)
    {
        var now = Runtime.Time.UnscaledTime;
        var wait = Settings.FullscreenGraceSeconds - now;
        if (Settings.FullscreenCapSeconds > 0f)
        {
            for (var i = history.Count - 1; i >= 0; i--)
            {
                if (history[i].Network != network) continue;
                wait = Math.Max(wait, history[i].ShownAt + Settings.FullscreenCapSeconds - now);
                break;
            }
        }
        // The same slack as the timers: a request answered on the frame the cap ends fills.
        return wait > 1e-6 ? wait : 0;
    }

    /// <summary>
    /// Whether a full-screen request answered now comes back with an ad: never within the network's cap (no roll is
    /// made, so the answer is the network's ordinary empty one), else at the fill rate. <paramref name="note"/> says
    /// why for the log line of an empty answer.
    /// </summary>
    public bool FillsFullscreen(SimulatedNetwork network, float rate, out string note)
    {
        var wait = FullscreenWait(network);
        note = wait > 0
            ? FormattableString.Invariant($" (capped for {Math.Ceiling(wait):0} s)")
            : "";
        return wait <= 0 && Fills(rate);
    }

    /// <summary>A network's own state in this loop, made on first use.</summary>
    public T Part<T>() where T : class, new()
    {
        if (!parts.TryGetValue(typeof(T), out var part)) parts[typeof(T)] = part = new T();
        return (T)part;
    }

    /// <summary>Runs the call between frames once this many seconds of real time have passed; the time scale does not matter.</summary>
    public void After(float seconds, Action call)
    {
        timers.Add((Runtime.Time.UnscaledTime + seconds, call));
        if (ticking) return;
        ticking = true;
        Runtime.Post(tick ??= Tick);
    }

    /// <summary>Hands a callback to the game on its own thread, at the start of the next frame.</summary>
    public void Deliver(Action call) => Runtime.Post(call);

    // A posted call that posts itself again while timers are pending: no scene object is needed, so a scene
    // load can never lose a timer.
    private void Tick()
    {
        // Posted every frame while a timer waits (a banner's refresh always does): it makes no garbage.
        var now = Runtime.Time.UnscaledTime;
        due.Clear();
        var kept = 0;
        for (var i = 0; i < timers.Count; i++)
        {
            if (now + 1e-6 >= timers[i].Due) due.Add(timers[i].Call);
            else timers[kept++] = timers[i];
        }
        timers.RemoveRange(kept, timers.Count - kept);
        // A call may add timers; those wait for the next tick.
        foreach (var call in due)
        {
            try { call(); }
            catch (Exception e) { Runtime.ReportException("ad network", e); }
        }
        due.Clear();
        if (timers.Count > 0) Runtime.Post(tick ??= Tick);
        else ticking = false;
    }

    /// <summary>The next of the studio's games for this network, so the networks take turns through the catalogue.</summary>
    public HouseAd NextGame(SimulatedNetwork network, int offset = 0)
    {
        shownGames.TryGetValue(network, out var n);
        shownGames[network] = n + 1;
        return HouseAd.At((int)network + offset + n);
    }

    public void ShowFullscreen(FullscreenAd ad, string placement)
    {
        history.Add(new AdShowRecord(ad.Network, placement, ad.IsVideo, ad.Skippable, ad.Rewarded, Runtime.Time.UnscaledTime, ad.Game.Title));
        Showing = FullscreenAdView.Open(Runtime, ad, Settings);
    }
}
