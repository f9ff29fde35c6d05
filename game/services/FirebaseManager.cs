using Platform.Services.Analytics;
using Platform.Core;

namespace WreckingHour.Services;

/// <summary>
/// Starts the analytics and remote-configuration service whenever the device comes online, fetches the
/// two remote ad switches and is the one door every analytics event of the game goes through. Lives in
/// the first scene and survives every later load.
/// </summary>
public sealed class FirebaseManager : Component
{
    // The manager and the service's flags of one run: each engine starts with none of the last one's.
    // The flags are written by the service's completions on worker threads, read by the main thread without locks.
    sealed class RunState
    {
        public FirebaseManager Instance;
        public volatile bool isInitialized, isVariablesFetched;
    }

    static RunState Run => Engine.LocalOfCurrent<RunState>();

    public static FirebaseManager Instance { get => Run.Instance; set => Run.Instance = value; }
    public static bool isInitialized { get => Run.isInitialized; set => Run.isInitialized = value; }
    public static bool isVariablesFetched { get => Run.isVariablesFetched; set => Run.isVariablesFetched = value; }

    /// <summary>Ads switch: while false no ad is initialised or requested.</summary>
    public volatile bool admobAds = true;
    /// <summary>Main-menu interstitial switch.</summary>
    public volatile bool mainMenuAds = true;

    // Cleared by a dependency check that faulted, on the worker thread that completed it, so the next
    // online frame starts another check.
    volatile bool isStartInitializeFirebase;
    string _lastCheckFault;

    /// <summary>The service's dependency check (a test may put one in that fails).</summary>
    public Func<Task<DependencyStatus>> DependencyCheck = AnalyticsApp.CheckAndFixDependenciesAsync;

    protected override void Start()
    {
        if (Instance == null)
        {
            Instance = this;
            DontDestroyOnLoad(GameObject);
            isInitialized = false;
            isVariablesFetched = false;
        }
        else if (Instance != this)
        {
            // A second copy (the first scene loaded again) goes away without touching the live
            // manager's state: its flags still describe the service the live one started.
            Destroy(GameObject);
        }
    }

    protected override void Update()
    {
        if (Instance != this) return; // a copy on its way out must not start a second service
        if (!App.IsNetworkReachable)
        {
            isStartInitializeFirebase = false;
            isInitialized = false;
            isVariablesFetched = false;
        }
        else if (!isStartInitializeFirebase)
        {
            isStartInitializeFirebase = true; // first: a check that faults at once clears it again
            FireBaseInitilization();
        }
    }

    public void LogCustomEvent(string eventName)
    {
        Log.Info(eventName);
        Analytics.LogEvent(eventName);
    }

    public void LogCustomEvent(string modeName, string levelStatus, int levelNo)
    {
        var eventName = modeName + "_" + levelStatus + "_" + levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Info(eventName);
        Analytics.LogEvent(eventName);
    }

    public void FireBaseInitilization()
    {
        // Runs inline on the worker thread that completes the check, so the frame that hands it over
        // sees its effects before it goes on.
        Task<DependencyStatus> check;
        try { check = DependencyCheck(); }
        catch (Exception ex) { check = Task.FromException<DependencyStatus>(ex); }
        check.ContinueWith(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                // A check that faulted must not vanish with its task: one line, and the next online frame tries again.
                var why = task.Exception?.GetBaseException().Message ?? "it was cancelled";
                var line = $"The Firebase dependency check failed ({why}); trying again on the next online frame.";
                if (line != _lastCheckFault) Log.Error(line);
                _lastCheckFault = line;
                isInitialized = false;
                isStartInitializeFirebase = false;
                return;
            }
            _lastCheckFault = null;
            var dependencyStatus = task.Result;
            if (!dependencyStatus.IsAvailable)
            {
                Log.Error(string.Format("Could not resolve all Firebase dependencies: {0}", dependencyStatus));
                isInitialized = false;
                return;
            }
            _ = AnalyticsApp.DefaultInstance;
            var defaults = new Dictionary<string, object>
            {
                { "admobAds", true },
                { "mainMenuAds", true },
            };
            _ = RemoteConfig.DefaultInstance.SetDefaultsAsync(defaults);
            Log.Info("Remote-Config Ready!");
            _ = FetchRemoteConfigDataAsync();
            Log.Info("Firebase Successfully Initialized...");
            isInitialized = true;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public Task FetchRemoteConfigDataAsync()
    {
        Log.Info("Fetching Remote-Config Data...");
        var fetchTask = RemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero);
        return fetchTask.ContinueWith(CheckStatusOfFetching, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void CheckStatusOfFetching(Task fetchTask)
    {
        var config = RemoteConfig.DefaultInstance;
        var info = config.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                _ = config.ActivateAsync();
                admobAds = config.GetValue("admobAds").BooleanValue;
                Log.Info(config.GetValue("admobAds").BooleanValue.ToString());
                mainMenuAds = config.GetValue("mainMenuAds").BooleanValue;
                Log.Info(config.GetValue("mainMenuAds").BooleanValue.ToString());
                Log.Info("Fetched Successfully...");
                isVariablesFetched = true;
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch Call Still Pending...");
                ForceSwitchesOn();
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch Throttled Until " + info.ThrottledEndTime);
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch Failed For Unknown Reason...");
                        break;
                }
                ForceSwitchesOn();
                break;
        }
    }

    // Ads stay on when the remote switches cannot be read.
    void ForceSwitchesOn()
    {
        admobAds = true;
        mainMenuAds = true;
        isVariablesFetched = false;
    }
}
