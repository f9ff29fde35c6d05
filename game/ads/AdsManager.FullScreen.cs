/*
 * Loads, shows and refills full-screen ads that give no reward. A request method starts a load;
 * its callback stores the ad in the slot and attaches handlers, which ask for the next ad once the
 * current one is used up. A show method checks that its ad can still be shown, starts the ANR
 * observation, sets adShowing and shows the ad; the closed handler stops the observation. Load
 * callbacks and ad events pass through OnMainThread before they touch the slots or the log.
 */
using Platform.Services.Ads;
using Platform.Core;

namespace WreckingHour.Ads;

// The three non-rewarded full-screen slots: app-open, interstitial and the static interstitial (a second
// interstitial slot with its own unit). Each slot holds the last ad that loaded; slots refill from the ads'
// own events, never on a timer.
public sealed partial class AdsManager
{
    /// <summary>
    /// Nothing here sets a slot back to null after a show, so a filled slot may hold a used ad.
    /// CanShowAd tells the difference.
    /// </summary>
    public AppOpenAd appOpenAd;
    public InterstitialAd interstitialAd;
    public InterstitialAd staticInterstitialAd;

    /// <summary>
    /// A null error gives empty text, which happens when a load returns no ad and no error either.
    /// </summary>
    static string ErrorText(AdError e) => e?.ToString() ?? "";
    static string ResponseText(FullScreenAd ad) => ad?.GetResponseInfo()?.ToString() ?? "";

    // ---------- app-open ----------

    public void RequestAppOpenAd()
    {
        if (!AdsSwitchOn) return;
        AppOpenAd.Load(appOpenId, ScreenOrientation.LandscapeLeft, createAdRequest(),
            (ad, error) => OnMainThread(() =>
            {
                // A failed load leaves the slot as it was and is not retried from here.
                if (ad == null || error != null)
                {
                    Log.Error("app open ad failed to load an ad with error : " + ErrorText(error));
                    return;
                }
                Log.Info("App open ad loaded with response : " + ResponseText(ad));
                appOpenAd = ad;
                // Handlers belong to one ad object, so each newly loaded ad needs its own.
                // Registering the same ad twice would run every handler twice.
                RegisterEventHandlers(ad);
            }));
    }

    void ReRequestAppOpen()
    {
        // Looks at the slot, not at the ad that raised the event, so no load starts if a fresh ad
        // has already arrived.
        if (appOpenAd == null || !appOpenAd.CanShowAd()) RequestAppOpenAd();
    }

    public void RegisterEventHandlers(AppOpenAd ad)
    {
        ad.OnAdPaid += v => OnMainThread(() => Log.Info($"App open ad paid {v.Value} {v.CurrencyCode}."));
        ad.OnAdImpressionRecorded += () => OnMainThread(() => Log.Info("App open ad recorded an impression."));
        ad.OnAdClicked += () => OnMainThread(() => Log.Info("App open ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() =>
        {
            Log.Info("App open ad full screen content opened.");
            ReRequestAppOpen();
        });
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            Log.Info("App open ad full screen content closed.");
            // A second chance: if the load begun at opening failed, the slot still holds the used
            // ad and another request goes out.
            ReRequestAppOpen();
            ANRSupervisorObservation(ANRSupervisorObservingANRState.Stop);
        });
        ad.OnAdFullScreenContentFailed += e => OnMainThread(() =>
        {
            Log.Error("App open ad failed to open full screen content with error : " + ErrorText(e));
            ReRequestAppOpen();
        });
    }

    /// <summary>Whether an app-open ad ever loaded (it may have been shown already).</summary>
    public bool isAppopenReady() => appOpenAd != null;

    public void ShowAppOpen()
    {
        if (IsLowMemory(NoAppOpenBelow)) return;
        if (!isAdmobInitialized) return;
        if (appOpenAd == null || !appOpenAd.CanShowAd()) return;
        // The observation and adShowing are set only after all the checks, so a refused call
        // changes nothing.
        ANRSupervisorObservation(ANRSupervisorObservingANRState.Start);
        adShowing = true;
        appOpenAd.Show();
    }

    // ---------- interstitial ----------

    public void RequestInterstitial()
    {
        if (!AdsSwitchOn) return;
        InterstitialAd.Load(interstitialId, createAdRequest(),
            (ad, error) => OnMainThread(() =>
            {
                if (ad == null || error != null)
                {
                    Log.Error("interstitial ad failed to load an ad with error : " + ErrorText(error));
                    return;
                }
                Log.Info("Interstitial ad loaded with response : " + ResponseText(ad));
                interstitialAd = ad;
                RegisterEventHandlers(ad);
            }));
    }

    /// <summary>
    /// Ties the shared handlers to this slot's request. An ad registered through
    /// RegisterEventHandler would refill the static slot instead.
    /// </summary>
    public void RegisterEventHandlers(InterstitialAd ad) => AttachInterstitialHandlers(ad, RequestInterstitial);

    // The static interstitial writes the interstitial's own lines: after loading, the log does not tell them apart.
    void AttachInterstitialHandlers(InterstitialAd ad, Action request)
    {
        ad.OnAdPaid += v => OnMainThread(() => Log.Info($"Interstitial ad paid {v.Value} {v.CurrencyCode}."));
        ad.OnAdImpressionRecorded += () => OnMainThread(() => Log.Info("Interstitial ad recorded an impression."));
        ad.OnAdClicked += () => OnMainThread(() => Log.Info("Interstitial ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() =>
        {
            Log.Info("Interstitial ad full screen content opened.");
            // Asks the opened ad itself, not the slot. Loading starts while the ad is on screen,
            // to have the next one ready sooner.
            if (!ad.CanShowAd()) request();
        });
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            ANRSupervisorObservation(ANRSupervisorObservingANRState.Stop);
        });
        ad.OnAdFullScreenContentFailed += e => OnMainThread(() =>
            Log.Error("Interstitial ad failed to open full screen content with error : " + ErrorText(e)));
    }

    /// <summary>
    /// True from the first successful load onwards, even after that ad was shown; ShowInterstitial
    /// makes the stricter check.
    /// </summary>
    public bool isAdmobInterstitialReady() => interstitialAd != null;

    public void ShowInterstitial()
    {
        if (IsLowMemory(NoAnyInterstitialBelow)) return;
        if (!isAdmobInitialized) return;
        if (interstitialAd == null || !interstitialAd.CanShowAd()) return;
        ANRSupervisorObservation(ANRSupervisorObservingANRState.Start);
        adShowing = true;
        interstitialAd.Show();
    }

    // ---------- static interstitial ----------

    public void RequestStaticInterstitial()
    {
        if (!AdsSwitchOn) return;
        // Refills come through here too, so under low memory a static ad that was shown is not
        // replaced.
        if (IsLowMemory(NoAnyInterstitialBelow)) return;
        InterstitialAd.Load(staticInterstitialId, createAdRequest(),
            (ad, error) => OnMainThread(() =>
            {
                if (ad == null || error != null)
                {
                    Log.Error("staticinterstitial ad failed to load an ad with error : " + ErrorText(error));
                    return;
                }
                Log.Info("StaticInterstitial ad loaded with response : " + ResponseText(ad));
                staticInterstitialAd = ad;
                RegisterEventHandler(ad);
            }));
    }

    public void RegisterEventHandler(InterstitialAd ad) => AttachInterstitialHandlers(ad, RequestStaticInterstitial);

    public bool isAdmobStaticInterstitialReady() => staticInterstitialAd != null;

    /// <summary>The splash and loading screens' ad; it has no memory gate of its own (its request has one).</summary>
    public void ShowStaticInterstitial()
    {
        if (!isAdmobInitialized) return;
        // A call without a usable ad does nothing and does not start a load.
        if (staticInterstitialAd == null || !staticInterstitialAd.CanShowAd()) return;
        ANRSupervisorObservation(ANRSupervisorObservingANRState.Start);
        adShowing = true;
        staticInterstitialAd.Show();
    }
}
