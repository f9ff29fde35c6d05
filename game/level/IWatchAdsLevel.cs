namespace WreckingHour.Level;

/// <summary>
/// A level manager that offers the "watch ads for a day without ads" deal. The ads manager finds the live
/// one of the saved mode at run time and hands it each reward of that kind.
/// </summary>
public interface IWatchAdsLevel
{
    /// <summary>"cityMode" or "modernMode": the saved mode name this manager plays.</summary>
    string ModeName { get; }

    /// <summary>Count one more watched ad; the fifth starts the ad-free day.</summary>
    void RemoveAdsOnWatchAds();
}
