/*
 * Builds the object that carries the ads manager, fills in its settings and gives it the panel
 * shown when a named rewarded show finds no network. Create keeps the object inactive until the
 * settings and the panel are in place, then activates it and returns the manager. The panel hangs
 * under the manager's own object, which the manager marks to survive scene loads when it is
 * enabled.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace WreckingHour.Ads;

/// <summary>The ads manager's object as the first scene holds it, with the game's settings.</summary>
public static class AdsSetup
{
    /// <summary>Make the object "AdsManager" (with its no-network panel) in the scene being built.</summary>
    public static AdsManager Create()
    {
        var go = new GameObject("AdsManager");
        // Set before the component wakes: its created hook reads the device list.
        go.SetActive(false);
        var ads = go.AddComponent<AdsManager>();
        // The desktop game has no ad account of its own: it always serves the network's test ads.
        ads.isTestMode = true;
        // While isTestMode is on, the manager's Start replaces these ids with test units; only
        // largeBannerId keeps the value given here.
        ads.appOpenId = "ca-app-pub-5871392046612398/4409153781";
        ads.interstitialId = "ca-app-pub-5871392046612398/7035317122";
        ads.staticInterstitialId = "ca-app-pub-5871392046612398/2919204873";
        ads.rewardedId = "ca-app-pub-5871392046612398/6583480514";
        ads.rewardedInterstitialId = "ca-app-pub-5871392046612398/1330627085";
        ads.bannerId = "ca-app-pub-5871392046612398/9017545416";
        ads.medBannerId = "ca-app-pub-5871392046612398/3765218827";
        ads.largeBannerId = "ca-app-pub-5871392046612398/5241098358";
        ads.adaptiveBannerId = "ca-app-pub-5871392046612398/8829461339";

        ads.isMemoryThreshold = true;
        // These floors are whole megabytes, and a reading equal to the floor still blocks. For
        // 150, 154623 kB divides down to 150 and is refused, while 154624 kB gives 151 and passes.
        // At 180 MB the SDK may therefore start while rewarded ads, with a floor of 200, stay held
        // back.
        ads.NoInitializatioBelow = 150;
        ads.NoAnyBannerBelow = 200;
        ads.NoAppOpenBelow = 300;
        ads.NoAnyInterstitialBelow = 250;
        ads.NoAnyRewardBelow = 200;
        // Used only when the gate is called with a threshold of -1.
        ads.memoryThreshHold = 500;

        // These switches decide what OnAdmobInitialized requests each time the SDK reports ready;
        // a kind left off is not loaded there.
        ads.isAppOpenAd = true;
        ads.isInterstitialAd = true;
        ads.isStaticInterstitialAd = true;
        ads.isRewardedAd = true;
        ads.isRewardedInterstitial = true;
        // The three banners the game uses: splash top, the panels' rectangle, the standing bottom banner.
        ads.isTopBanner = true;
        ads.isTopLeftCubeBanner = true;
        ads.isBottomAdaptiveBanner = true;

        ads.CheckInternetPanel = BuildNoNetworkPanel(go.Transform);
        go.SetActive(true);
        return ads;
    }

    /// <summary>
    /// Returns the panel rather than its canvas: the canvas object stays switched on, and showing
    /// or hiding the message toggles the panel alone.
    /// </summary>
    static GameObject BuildNoNetworkPanel(Transform parent)
    {
        var canvasGo = new GameObject("AdsCanvas");
        canvasGo.Transform.SetParent(parent, false);
        // The high order draws the message above canvases with a lower one.
        canvasGo.AddComponent<Canvas>().SortOrder = 900;
        canvasGo.AddComponent<UiRect>().Stretch();

        var panel = new GameObject("CheckInternetPanel");
        panel.Transform.SetParent(canvasGo.Transform, false);
        panel.AddComponent<UiRect>().Stretch();
        // Black at 60 percent opacity over the whole canvas dims the screen behind the box.
        panel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);

        var box = new GameObject("CheckInternetBox");
        box.Transform.SetParent(panel.Transform, false);
        box.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 380));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = new Color(0.13f, 0.15f, 0.22f);
        boxImage.CornerRadius = 28;

        var title = new GameObject("CheckInternetTitle");
        title.Transform.SetParent(box.Transform, false);
        // Offsets lead inwards from the anchored edge: 40 from the edge at y 0 for the title, -36
        // from the edge at y 1 for the button. A width of 680 in the 760 box leaves 40 on either
        // side.
        title.AddComponent<UiRect>().At(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(680, 80));
        var t = title.AddComponent<Text>();
        t.Content = "NO INTERNET";
        t.FontSize = 56;
        t.Bold = true;

        var body = new GameObject("CheckInternetText");
        body.Transform.SetParent(box.Transform, false);
        body.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(680, 100));
        var b = body.AddComponent<Text>();
        b.Content = "Connect to the internet to watch an ad for your reward.";
        b.FontSize = 34;

        var ok = new GameObject("CheckInternetOk");
        ok.Transform.SetParent(box.Transform, false);
        ok.AddComponent<UiRect>().At(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(280, 96));
        var okImage = ok.AddComponent<Image>();
        okImage.Color = new Color(0.18f, 0.72f, 0.36f);
        okImage.CornerRadius = 20;
        var button = ok.AddComponent<Button>();
        // Only hides the message; no ad is retried, so the player has to ask for the reward again.
        button.OnClick.Add(() => panel.SetActive(false), "CheckInternetOk");
        var label = new GameObject("CheckInternetOkLabel");
        label.Transform.SetParent(ok.Transform, false);
        label.AddComponent<UiRect>().Stretch();
        var l = label.AddComponent<Text>();
        l.Content = "OK";
        l.FontSize = 44;
        l.Bold = true;

        // Starts hidden; the named rewarded shows switch it on when no network is reachable.
        panel.SetActive(false);
        return panel;
    }
}
