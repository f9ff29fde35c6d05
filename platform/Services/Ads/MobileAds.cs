namespace Platform.Services.Ads;

/// <summary>Start-up of the ads SDK.</summary>
public static class MobileAds
{
    /// <summary>Seconds the SDK takes to start its ad sources.</summary>
    public const double InitSeconds = 0.1;

    /// <summary>
    /// Start the SDK. The completion arrives (off the main thread) once its ad sources are ready; calling
    /// again starts nothing new but completes again.
    /// </summary>
    public static void Initialize(Action<InitializationStatus> onComplete)
    {
        var rt = AdsRuntime.Current;
        rt.After(InitSeconds, () =>
        {
            rt.Initialized = true;
            onComplete?.Invoke(new InitializationStatus
            {
                AdapterStates = new Dictionary<string, string> { ["SimulatedNetworkAdapter"] = "Ready" },
            });
        });
    }

    public static bool IsInitialized => AdsRuntime.Current.Initialized;
}
