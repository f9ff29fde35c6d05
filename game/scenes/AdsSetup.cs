using System.Numerics;
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Ads;

namespace WreckingHour.Scenes;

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
        ads.NoInitializatioBelow = 150;
        ads.NoAnyBannerBelow = 200;
        ads.NoAppOpenBelow = 300;
        ads.NoAnyInterstitialBelow = 250;
        ads.NoAnyRewardBelow = 200;
        ads.memoryThreshHold = 500;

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

    static GameObject BuildNoNetworkPanel(Transform parent)
    {
        var canvasGo = MenuUi.Canvas("AdsCanvas", sortOrder: 900);
        canvasGo.Transform.SetParent(parent, false);

        var panel = MenuUi.Fill(canvasGo, "CheckInternetPanel", new Color(0f, 0f, 0f, 0.6f)).GameObject;
        var box = MenuUi.Box(panel, "CheckInternetBox", MenuUi.Center, Vector2.Zero, new Vector2(760, 380),
            new Color(0.13f, 0.15f, 0.22f), radius: 28).GameObject;
        MenuUi.Label(box, "CheckInternetTitle", "NO INTERNET", 56, MenuUi.Top, new Vector2(0, 40), new Vector2(680, 80),
            Color.White, bold: true);
        MenuUi.Label(box, "CheckInternetText", "Connect to the internet to watch an ad for your reward.", 34,
            MenuUi.Center, new Vector2(0, 20), new Vector2(680, 100), Color.White);

        var ok = MenuUi.Box(box, "CheckInternetOk", MenuUi.Bottom, new Vector2(0, -36), new Vector2(280, 96),
            new Color(0.18f, 0.72f, 0.36f), radius: 20).GameObject;
        var button = ok.AddComponent<Button>();
        button.OnClick.Add(() => panel.SetActive(false), "CheckInternetOk");
        MenuUi.Label(ok, "CheckInternetOkLabel", "OK", 44, MenuUi.Center, Vector2.Zero, Vector2.Zero, Color.White, bold: true)
            .Rect.Stretch();

        panel.SetActive(false);
        return panel;
    }
}
