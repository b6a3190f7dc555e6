using System.Collections;
using LastWaypoint.Engine;
using LastWaypoint.Platform.Network;

namespace LastWaypoint.Game;

/// <summary>
/// Decides whether the device is online by sending HEAD requests to a few well-known endpoints, keeps
/// checking in the background, and shows a connecting panel while it checks and a retry popup while
/// offline. It changes no game state and never the time scale: only its panels and its own flags.
/// </summary>
public sealed class CheckConnection : Component
{
    private const int RequestTimeoutSeconds = 5;

    public static CheckConnection? Instance { get; private set; }

    public GameObject? connectingUI;
    public GameObject? retryPopup;
    public List<string> urlsToCheck = ProbeEndpoints.CurrentList();
    public float checkInterval = 5f;
    public float connectingDelay = 2f;

    private Routine? backgroundCheckRoutine;
    private bool isCheckingLoopActive;
    private bool isConnected = true;
    private HeadRequest? requestInFlight;
    private bool checksAllowed = true;
    private readonly Dictionary<string, double> lastProbeAt = new(StringComparer.Ordinal);

    /// <summary>The device's reachability; the operating system's unless a test or the App sets another.</summary>
    public IReachability Reachability { get; set; } = NetworkServices.Reachability;

    public IHeadProber Prober { get; set; } = NetworkServices.Prober;

    /// <summary>
    /// Seconds of wall-clock time, which paces the probes: an endpoint gets at most one request per
    /// <see cref="checkInterval"/> of it, however far ahead game time runs (a headless run's does).
    /// </summary>
    public Func<double> RealClock { get; set; } = WallSeconds;

    public bool IsLoopRunning => isCheckingLoopActive;

    /// <summary>The result of the last probe.</summary>
    public bool IsConnected => isConnected;

    /// <summary>A HEAD request is in flight.</summary>
    internal bool IsProbing => requestInFlight is not null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
        checksAllowed = NetworkServices.ChecksAllowed;
    }

    protected override void OnDestroy() => ReleaseRequest();

    /// <summary>The player's choice to allow the checks, followed as it changes.</summary>
    protected override void Update()
    {
        if (NetworkServices.ChecksAllowed == checksAllowed) return;
        checksAllowed = NetworkServices.ChecksAllowed;
        if (checksAllowed)
        {
            StartBackgroundCheckLoop();
            return;
        }
        // Off: whatever was under way stops, and nothing says the player is offline.
        StopAllRoutines();
        ReleaseRequest();
        StopBackgroundCheckLoop();
        isConnected = true;
        SetShown(connectingUI, false);
        SetShown(retryPopup, false);
    }

    public void StartBackgroundCheckLoop()
    {
        // With the checks turned off the monitor stays idle: no request, no panel.
        if (!NetworkServices.ChecksAllowed) return;
        if (isCheckingLoopActive)
        {
            Log.Message("Connection check loop already running.");
            return;
        }
        StartRoutine(StartWithInitialUI());
    }

    /// <summary>The retry popup's button.</summary>
    public void RetryNow()
    {
        if (NetworkServices.ChecksAllowed) StartRoutine(ManualRetry());
    }

    /// <summary>
    /// Stops everything and runs one visible check with the popup on failure. The stopped loop's flag is
    /// cleared too, and a successful check resumes the loop: otherwise the flag would stay set with no
    /// loop behind it, and the menu could never start one again.
    /// </summary>
    public void ForceConnectionCheck()
    {
        if (!NetworkServices.ChecksAllowed) return;
        StopAllRoutines();
        ReleaseRequest();
        StopBackgroundCheckLoop();
        StartRoutine(StartWithInitialUI());
    }

    public void StopBackgroundCheckLoop()
    {
        if (backgroundCheckRoutine is not null)
        {
            StopRoutine(backgroundCheckRoutine);
            backgroundCheckRoutine = null;
        }
        isCheckingLoopActive = false;
    }

    private IEnumerator StartWithInitialUI()
    {
        yield return StartRoutine(CheckConnectionWithUI(connectingDelay, true));
        if (isConnected)
        {
            // A second start made while this check ran has started a loop already: one loop, whose handle is kept.
            StopBackgroundCheckLoop();
            backgroundCheckRoutine = StartRoutine(ConnectionLoop());
            isCheckingLoopActive = true;
        }
    }

    private IEnumerator CheckConnectionWithUI(float delay, bool showRetryOnFail)
    {
        SetShown(connectingUI, true);
        yield return new WaitForSeconds(delay);
        yield return StartRoutine(CheckOnce());
        SetShown(connectingUI, false);
        if (showRetryOnFail && !isConnected)
        {
            SetShown(retryPopup, true);
            StopBackgroundCheckLoop();
        }
    }

    private IEnumerator ConnectionLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(checkInterval);
            yield return StartRoutine(CheckConnectionSilent());
            if (!isConnected) yield break;
        }
    }

    private IEnumerator CheckConnectionSilent()
    {
        yield return StartRoutine(CheckOnce());
        if (isConnected) yield break;
        SetShown(connectingUI, true);
        yield return new WaitForSeconds(connectingDelay);
        SetShown(retryPopup, true);
        SetShown(connectingUI, false);
        StopBackgroundCheckLoop();
    }

    private IEnumerator ManualRetry()
    {
        SetShown(retryPopup, false);
        yield return StartRoutine(CheckConnectionWithUI(connectingDelay, false));
        if (isConnected) StartBackgroundCheckLoop();
        else SetShown(retryPopup, true);
    }

    private IEnumerator CheckOnce()
    {
        if (!NetworkServices.ChecksAllowed)
        {
            isConnected = true;
            yield break;
        }
        if (!Reachability.IsNetworkReachable)
        {
            isConnected = false;
            yield break;
        }
        var urls = urlsToCheck;
        int count = urls is null ? 0 : urls.Count;
        for (int i = 0; i < count; i++)
        {
            string url = urls![i];
            while (!MayProbe(url)) yield return null;
            lastProbeAt[url] = RealClock();
            var request = Prober.Head(url, RequestTimeoutSeconds);
            requestInFlight = request;
            yield return request;
            var outcome = request.Result;
            request.Dispose();
            if (ReferenceEquals(requestInFlight, request)) requestInFlight = null;
            if (outcome != HeadOutcome.ConnectionError && outcome != HeadOutcome.ProtocolError)
            {
                isConnected = true;
                yield break;
            }
        }
        isConnected = false;
    }

    private bool MayProbe(string url) => !lastProbeAt.TryGetValue(url, out double at) || RealClock() - at >= checkInterval;

    private static double WallSeconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    // A routine stopped mid-request leaves it to run out on its own time-out; release it at once instead.
    private void ReleaseRequest()
    {
        var request = requestInFlight;
        requestInFlight = null;
        if (request is not null) request.Dispose();
    }

    private static void SetShown(GameObject? panel, bool shown)
    {
        if (panel != null) panel.SetActive(shown);
    }
}
