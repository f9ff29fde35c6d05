using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Ads;
using WreckingHour.Services;

namespace WreckingHour.Shell;

/// <summary>The settings toggles, outbound links and ad wrappers of the main menu.</summary>
public sealed partial class Mainmainu
{
    /// <summary>Sound-effects button (its image shows the icon).</summary>
    public GameObject SoundBtn;
    public Sprite SoundOn, SoundOff;
    /// <summary>Music button (its image shows the icon).</summary>
    public GameObject musicbtn;
    public Sprite musicOn, musicOff;

    // Store and web addresses. Kept as fields so a build for another store can point them elsewhere.
    public string RateUsUrl = "https://play.google.com/store/apps/details?id=com.wreckinghour.city";
    public string PromoAUrl = "https://play.google.com/store/apps/details?id=com.wreckinghour.demolitionderby";
    public string PromoBUrl = "https://play.google.com/store/apps/details?id=com.wreckinghour.towercrane";
    public string PromoCUrl = "https://play.google.com/store/apps/details?id=com.wreckinghour.junkyardhero";
    public string PrivacyPolicyUrl = "https://wreckinghour.games/privacy-policy";
    public string MoreGamesUrl = "https://play.google.com/store/apps/dev?id=wreckinghour";

    /// <summary>Part of the first frame: defaults on a fresh install, then the icons and the music follow "Sound".</summary>
    void ApplySoundState()
    {
        if (!Prefs.HasKey(GameKeys.Sound))
        {
            Prefs.SetInt(GameKeys.Sound, 1);
            Prefs.SetInt(GameKeys.Music, 1);
        }
        if (Prefs.GetInt(GameKeys.Sound) != 0)
        {
            SetIcon(SoundBtn, SoundOn);
            SetIcon(musicbtn, musicOn);
            if (bgmusic != null) bgmusic.Mute = false;
        }
        else
        {
            SetIcon(musicbtn, musicOff);
            SetIcon(SoundBtn, SoundOff);
            if (bgmusic != null) bgmusic.Mute = true;
        }
    }

    /// <summary>Sound effects on or off; they take effect in the levels, the menu music is left alone.</summary>
    public void SoundsFtn()
    {
        if (Prefs.GetInt(GameKeys.Sound) != 0)
        {
            Prefs.SetInt(GameKeys.Sound, 0);
            SetIcon(SoundBtn, SoundOff);
        }
        else
        {
            Prefs.SetInt(GameKeys.Sound, 1);
            SetIcon(SoundBtn, SoundOn);
        }
    }

    public void music()
    {
        if (Prefs.GetInt(GameKeys.Music) != 0)
        {
            Prefs.SetInt(GameKeys.Music, 0);
            SetIcon(musicbtn, musicOff);
            if (bgmusic != null) bgmusic.Mute = true;
        }
        else
        {
            Prefs.SetInt(GameKeys.Music, 1);
            SetIcon(musicbtn, musicOn);
            if (bgmusic != null) bgmusic.Mute = false;
        }
    }

    public void Rateus() => App.OpenURL(RateUsUrl);
    public void PromoAGame() => App.OpenURL(PromoAUrl);
    public void PromoBGame() => App.OpenURL(PromoBUrl);
    public void PromoCGame() => App.OpenURL(PromoCUrl);
    public void PrivacyPolicy() => App.OpenURL(PrivacyPolicyUrl);
    public void more() => App.OpenURL(MoreGamesUrl);

    public void ShowBanner() => AdsManager.Instance?.ShowBottomAdaptiveBanner();
    public void HideBanner() => AdsManager.Instance?.bannerviewbottomadaptive?.Hide();
    public void ShowMediumRectBanner() => AdsManager.Instance?.ShowTopLeftCubeBanner();
    public void HideMediumRectBanner() => AdsManager.Instance?.bannerViewtopleftcubebanner?.Hide();

    /// <summary>The menu's interstitial obeys the remote main-menu switch.</summary>
    public void ShowInstertitialAd()
    {
        if (FirebaseManager.Instance != null && FirebaseManager.Instance.mainMenuAds)
            AdsManager.Instance?.ShowInterstitial();
    }

    static void SetIcon(GameObject button, Sprite icon)
    {
        var image = button?.GetComponent<Image>();
        if (image != null) image.Sprite = icon;
    }
}
