using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Java;

/// <summary>
/// The desktop's ad network: it never pretends to be a real one. Each placement (by id) loads after
/// <see cref="DesktopAdOptions.LatencySeconds"/> of real time and fills at
/// <see cref="DesktopAdOptions.FillRate"/>; a filled interstitial or rewarded video shows once. The
/// kind of a placement is read from its id: ids starting "banner" and "rect" stay on screen where
/// asked, "interstitial" and "rewardedvideo" cover the window. Calls come on the main thread; the
/// listener is called back on a worker thread, as a phone's plug-in does, one batch of callbacks at a
/// time and in order (a reward always comes before its close).
/// </summary>
public sealed class SimulatedAdNetwork
{
    public const string RewardComplete = "complete";

    private readonly JavaRegistry registry;
    private readonly object listener;
    private readonly Random random;
    private readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal);
    private readonly Lock sendGate = new();
    private readonly object pendingGate = new(); // a monitor: the frame waits on it for the callbacks
    private int pending;

    public SimulatedAdNetwork(JavaRegistry registry, object listener, DesktopAdOptions options, int seed)
    {
        this.registry = registry;
        this.listener = listener;
        Options = options;
        random = new Random(seed);
    }

    public DesktopAdOptions Options { get; }

    /// <summary>The full-window ad on screen, or null.</summary>
    public Placement? Showing { get; private set; }

    // The collection itself, so the view's frame loop enumerates it without allocating.
    public Dictionary<string, Placement>.ValueCollection Placements => placements.Values;

    /// <summary>Raised on the main thread when a full-window ad was closed before its end (the view tells the player).</summary>
    public event Action<Placement>? ClosedEarly;

    public void Create(string name) => Get(name);

    public void LoadAds(string name)
    {
        var ad = Get(name);
        if (ad.Loaded || ad.LoadLeft >= 0f || ad == Showing)
        {
            return; // already loaded or on the way
        }

        ad.LoadLeft = Options.LatencySeconds;
    }

    public void ShowAds(string name)
    {
        var ad = Get(name);
        if (!ad.IsFullWindow)
        {
            ad.Wanted = true;
            return;
        }

        if (!ad.Loaded || Showing is not null || !Options.PermissionGranted)
        {
            return;
        }

        ad.Loaded = false;
        ad.TimeLeft = ad.Kind == AdKind.RewardedVideo ? Options.VideoSeconds : Options.InterstitialSeconds;
        ad.Art = random.Next();
        Showing = ad;
        Send((ad.Id, "onAdStarted"), (ad.Id, "onAdOpened"));
    }

    public void HideAds(string name) => Get(name).Wanted = false;

    public bool AdsIsReady(string name) => Get(name).Loaded;

    public bool IsPermission(string name) => Options.PermissionGranted;

    public void ForceUpdatePosition(string name, int x, int y)
    {
        var ad = Get(name);
        ad.Position = (x, y);
    }

    public void Destory(string name) => placements.Remove(name);

    /// <summary>Advances loads and the shown ad's countdown by <paramref name="seconds"/> of real time (main thread).</summary>
    public void Advance(float seconds)
    {
        foreach (var ad in placements.Values)
        {
            if (ad.LoadLeft < 0f)
            {
                continue;
            }

            ad.LoadLeft -= seconds;
            if (ad.LoadLeft < 0f)
            {
                ad.LoadLeft = -1f;
                ad.Loaded = random.NextDouble() < Options.FillRate;
                Send(ad.Loaded ? (ad.Id, "onAdLoaded") : (ad.Id, "onAdFailedToLoad"));
            }
        }

        if (Showing is { } shown && shown.TimeLeft > 0f)
        {
            shown.TimeLeft = MathF.Max(0f, shown.TimeLeft - seconds);
        }
    }

    /// <summary>The player closed the full-window ad: a rewarded video watched to its end pays "complete", one closed earlier pays nothing.</summary>
    public void CloseShowing()
    {
        if (Showing is not { } ad)
        {
            return;
        }

        Showing = null;
        if (ad.Kind == AdKind.RewardedVideo && ad.TimeLeft <= 0f)
        {
            Send((ad.Id, "onAdRewarded"), (ad.Id, "onAdCompleted"), (ad.Id, "onAdClosed"));
            return;
        }

        if (ad.Kind == AdKind.RewardedVideo)
        {
            ClosedEarly?.Invoke(ad);
        }

        Send((ad.Id, "onAdClosed"));
    }

    private Placement Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!placements.TryGetValue(name, out var ad))
        {
            ad = new Placement(name, KindOf(name));
            placements.Add(name, ad);
        }

        return ad;
    }

    private static AdKind KindOf(string id) =>
        id.StartsWith("rewardedvideo", StringComparison.Ordinal) ? AdKind.RewardedVideo
        : id.StartsWith("interstitial", StringComparison.Ordinal) ? AdKind.Interstitial
        : id.StartsWith("rect", StringComparison.Ordinal) ? AdKind.Rectangle
        : AdKind.Banner;

    /// <summary>
    /// Waits (at most <paramref name="limit"/>) until the callbacks sent so far have reached the
    /// listener. The view calls it at the start of a frame, so an ad answers in the frame after its
    /// load or close, however busy the machine; a listener that hangs costs one frame the limit, never more.
    /// </summary>
    public bool WaitForCallbacks(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        lock (pendingGate)
        {
            while (pending > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(pendingGate, left))
                {
                    return pending == 0;
                }
            }
        }

        return true;
    }

    private void Send(params (string Id, string Method)[] calls)
    {
        lock (pendingGate)
        {
            pending++;
        }

        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                Deliver(calls);
            }
            finally
            {
                lock (pendingGate)
                {
                    pending--;
                    Monitor.PulseAll(pendingGate);
                }
            }
        });
    }

    private void Deliver((string Id, string Method)[] calls)
    {
        // One batch at a time, so callbacks of one ad never overtake each other.
        lock (sendGate)
        {
            foreach (var (id, method) in calls)
            {
                object?[] args = method switch
                {
                    "onAdFailedToLoad" => [id, "no fill (simulated)"],
                    "onAdRewarded" => [id, RewardComplete, 1f],
                    _ => [id],
                };
                try
                {
                    registry.Invoke(listener, method, args);
                }
                catch (JavaException ex)
                {
                    Log.Error($"Simulated ads: the listener's {method} failed: {ex.Message}");
                }
            }
        }
    }

    public enum AdKind
    {
        Banner,
        Rectangle,
        Interstitial,
        RewardedVideo,
    }

    /// <summary>One placement's state (main thread only).</summary>
    public sealed class Placement(string id, AdKind kind)
    {
        public string Id { get; } = id;

        public AdKind Kind { get; } = kind;

        public bool IsFullWindow => Kind is AdKind.Interstitial or AdKind.RewardedVideo;

        public bool Loaded { get; internal set; }

        /// <summary>Seconds until the load answers; negative when no load is on the way.</summary>
        public float LoadLeft { get; internal set; } = -1f;

        /// <summary>A banner or rectangle the game asked to show (it shows once loaded).</summary>
        public bool Wanted { get; internal set; }

        /// <summary>Where the game asked for it: pixels from the top-left corner, or null (the network's own place).</summary>
        public (int X, int Y)? Position { get; internal set; }

        /// <summary>Seconds left of the shown ad's countdown.</summary>
        public float TimeLeft { get; internal set; }

        /// <summary>Which house ad it shows.</summary>
        public int Art { get; internal set; }
    }
}
