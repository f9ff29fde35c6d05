/*
 * Makes, shows and hides the game's banner ads. Four request methods, one for each ad unit id,
 * build the views through NewView and store them in the view fields; until its request has run, a
 * placement's field is null and its show and hide calls do nothing. The show methods go through
 * ShowView, which applies the memory limit, and some of them first clear the screen with
 * RemoveAllBanners. The remove methods only hide, so a view can be shown again without a new
 * request. Placements and GetBannerView offer the same views to callers that know a placement by
 * its text name.
 */
using Platform.Services.Ads;

namespace WreckingHour.Ads;

// Eighteen fixed banner placements: a size and a screen position each, with a view of its own. Views are
// made when their group is requested (loaded only when their flag is set) and then shown and hidden on demand.
public sealed partial class AdsManager
{
    // ---------- load flags (set in the scene) ----------
    public bool isTopBanner;
    /// <summary>
    /// The request methods read these flags while they make the views. Changing one afterwards does
    /// nothing to a view that already exists; it counts from the next request for that group.
    /// </summary>
    public bool IsBottomBanner;
    public bool isTopSmartBanner;
    public bool isBottomSmartBanner;
    public bool isTopRightBanner;
    public bool isTopLeftBanner;
    public bool isBottomLeftBanner;
    public bool isBottomRightBanner;
    public bool isTopLeftCubeBanner;
    public bool isTopRightCubeBanner;
    public bool isBottomLeftCubeBanner;
    public bool isBottomRightCubeBanner;
    public bool isLargeLandscapeTopBanner;
    public bool isLargeLandscapeBottomBanner;
    public bool isLargePortraitTopBanner;
    public bool isLargePortraitBottomBanner;
    public bool isTopAdaptiveBanner;
    public bool isBottomAdaptiveBanner;

    // ---------- banner views (empty until their group is requested) ----------
    public BannerView bannerViewtopsmallbanner;
    /// <summary>
    /// A repeated request destroys the old view and puts a new one in its field, so read the field
    /// each time instead of keeping a reference across requests.
    /// </summary>
    public BannerView bannerViewbottomsmallbanner;
    public BannerView bannerViewtopsmartbanner;
    public BannerView bannerViewbottomsmartbanner;
    public BannerView bannerViewtoprightbanner;
    public BannerView bannerViewtopleftbanner;
    public BannerView bannerViewbottomleftbanner;
    public BannerView bannerViewbottomrightbanner;
    public BannerView bannerViewtopleftcubebanner;
    public BannerView bannerViewtoprightcubebanner;
    public BannerView bannerViewbottomleftcubebanner;
    public BannerView bannerViewbottomrightcubebanner;
    public BannerView bannerViewtoplargelandscapebanner;
    public BannerView bannerViewbottomlargelandscapebanner;
    public BannerView bannerViewtoplargeportraitbanner;
    public BannerView bannerViewbottomlargeportraitbanner;
    public BannerView bannerviewtopadaptive;
    public BannerView bannerviewbottomadaptive;

    /// <summary>One row of the placement table, for look-ups by the operation suffix.</summary>
    public readonly record struct BannerPlacement(string Suffix, string ViewField, string FlagField, bool ClearsOthers);

    /// <summary>
    /// The field names come from nameof, so renaming a field keeps its row right, but the suffixes
    /// are plain text and must match the cases in GetBannerView. ClearsOthers restates which show
    /// methods call RemoveAllBanners; those methods do not consult it, so a change to either has to
    /// be made in both places.
    /// </summary>
    public static readonly BannerPlacement[] Placements =
    {
        new("TopSmallBanner", nameof(bannerViewtopsmallbanner), nameof(isTopBanner), true),
        new("BottomSmallBanner", nameof(bannerViewbottomsmallbanner), nameof(IsBottomBanner), false),
        new("TopSmartBanner", nameof(bannerViewtopsmartbanner), nameof(isTopSmartBanner), false),
        new("BottomSmartBanner", nameof(bannerViewbottomsmartbanner), nameof(isBottomSmartBanner), false),
        new("TopRightBanner", nameof(bannerViewtoprightbanner), nameof(isTopRightBanner), false),
        new("TopLeftBanner", nameof(bannerViewtopleftbanner), nameof(isTopLeftBanner), false),
        new("BottomLeftBanner", nameof(bannerViewbottomleftbanner), nameof(isBottomLeftBanner), false),
        new("BottomRightBanner", nameof(bannerViewbottomrightbanner), nameof(isBottomRightBanner), false),
        new("TopLeftCubeBanner", nameof(bannerViewtopleftcubebanner), nameof(isTopLeftCubeBanner), true),
        new("TopRightCubeBanner", nameof(bannerViewtoprightcubebanner), nameof(isTopRightCubeBanner), true),
        new("BottomLeftCubeBanner", nameof(bannerViewbottomleftcubebanner), nameof(isBottomLeftCubeBanner), true),
        new("BottomRightCubeBanner", nameof(bannerViewbottomrightcubebanner), nameof(isBottomRightCubeBanner), true),
        new("TopLargeLandscapeBanner", nameof(bannerViewtoplargelandscapebanner), nameof(isLargeLandscapeTopBanner), false),
        new("BottomLargeLandscapeBanner", nameof(bannerViewbottomlargelandscapebanner), nameof(isLargeLandscapeBottomBanner), false),
        new("TopLargePortraitBanner", nameof(bannerViewtoplargeportraitbanner), nameof(isLargePortraitTopBanner), false),
        new("BottomLargePortraitBanner", nameof(bannerViewbottomlargeportraitbanner), nameof(isLargePortraitBottomBanner), false),
        new("TopAdaptiveBanner", nameof(bannerviewtopadaptive), nameof(isTopAdaptiveBanner), false),
        new("BottomAdaptiveBanner", nameof(bannerviewbottomadaptive), nameof(isBottomAdaptiveBanner), true),
    };

    /// <summary>The view of a placement named by its suffix ("TopSmallBanner"), or null (also for an unknown name).</summary>
    public BannerView GetBannerView(string suffix) => suffix switch
    {
        "TopSmallBanner" => bannerViewtopsmallbanner,
        "BottomSmallBanner" => bannerViewbottomsmallbanner,
        "TopSmartBanner" => bannerViewtopsmartbanner,
        "BottomSmartBanner" => bannerViewbottomsmartbanner,
        "TopRightBanner" => bannerViewtoprightbanner,
        "TopLeftBanner" => bannerViewtopleftbanner,
        "BottomLeftBanner" => bannerViewbottomleftbanner,
        "BottomRightBanner" => bannerViewbottomrightbanner,
        "TopLeftCubeBanner" => bannerViewtopleftcubebanner,
        "TopRightCubeBanner" => bannerViewtoprightcubebanner,
        "BottomLeftCubeBanner" => bannerViewbottomleftcubebanner,
        "BottomRightCubeBanner" => bannerViewbottomrightcubebanner,
        "TopLargeLandscapeBanner" => bannerViewtoplargelandscapebanner,
        "BottomLargeLandscapeBanner" => bannerViewbottomlargelandscapebanner,
        "TopLargePortraitBanner" => bannerViewtoplargeportraitbanner,
        "BottomLargePortraitBanner" => bannerViewbottomlargeportraitbanner,
        "TopAdaptiveBanner" => bannerviewtopadaptive,
        "BottomAdaptiveBanner" => bannerviewbottomadaptive,
        _ => null,
    };

    /// <summary>
    /// The comparison is exact and case-sensitive: "TopSmallBanner" is a placement,
    /// "topsmallbanner" is not. It separates the two meanings of a null from GetBannerView, an
    /// unknown name and a known placement whose view has not been made yet.
    /// </summary>
    public static bool IsPlacement(string suffix) => Array.Exists(Placements, p => p.Suffix == suffix);

    // A repeated initialisation makes new views; the ones they replace are destroyed so none can linger on screen.
    BannerView NewView(BannerView old, string unitId, AdSize size, AdPosition position, bool load)
    {
        // On the first request the field is still null and there is nothing to destroy.
        old?.Destroy();
        var v = new BannerView(unitId, size, position);
        // Each load gets an ad request of its own. With the flag off the view is still created and
        // stored, but no ad is asked for here.
        if (load) v.LoadAd(createAdRequest());
        return v;
    }

    /// <summary>
    /// Builds the eight small and smart placements, which share bannerId and differ in size and
    /// position. Calling it again rebuilds all eight, including any that are on screen.
    /// </summary>
    public void RequestBanner()
    {
        // With ads switched off the method leaves before NewView, so views from an earlier request
        // are neither destroyed nor replaced.
        if (!AdsSwitchOn) return;
        bannerViewtopsmallbanner = NewView(bannerViewtopsmallbanner, bannerId, AdSize.Banner, AdPosition.Top, isTopBanner);
        bannerViewbottomsmallbanner = NewView(bannerViewbottomsmallbanner, bannerId, AdSize.Banner, AdPosition.Bottom, IsBottomBanner);
        bannerViewtopsmartbanner = NewView(bannerViewtopsmartbanner, bannerId, AdSize.SmartBanner, AdPosition.Top, isTopSmartBanner);
        bannerViewbottomsmartbanner = NewView(bannerViewbottomsmartbanner, bannerId, AdSize.SmartBanner, AdPosition.Bottom, isBottomSmartBanner);
        bannerViewtoprightbanner = NewView(bannerViewtoprightbanner, bannerId, AdSize.Banner, AdPosition.TopRight, isTopRightBanner);
        bannerViewtopleftbanner = NewView(bannerViewtopleftbanner, bannerId, AdSize.Banner, AdPosition.TopLeft, isTopLeftBanner);
        bannerViewbottomleftbanner = NewView(bannerViewbottomleftbanner, bannerId, AdSize.Banner, AdPosition.BottomLeft, isBottomLeftBanner);
        bannerViewbottomrightbanner = NewView(bannerViewbottomrightbanner, bannerId, AdSize.Banner, AdPosition.BottomRight, isBottomRightBanner);
    }

    /// <summary>
    /// Builds the four corner placements of the cube size under medBannerId. Their show methods
    /// clear the screen first, so showing one cube takes down another.
    /// </summary>
    public void RequestMedBanner()
    {
        if (!AdsSwitchOn) return;
        // Width, then height: 300 by 250. One size object serves all four corners.
        var cube = new AdSize(300, 250);
        bannerViewtopleftcubebanner = NewView(bannerViewtopleftcubebanner, medBannerId, cube, AdPosition.TopLeft, isTopLeftCubeBanner);
        bannerViewtoprightcubebanner = NewView(bannerViewtoprightcubebanner, medBannerId, cube, AdPosition.TopRight, isTopRightCubeBanner);
        bannerViewbottomleftcubebanner = NewView(bannerViewbottomleftcubebanner, medBannerId, cube, AdPosition.BottomLeft, isBottomLeftCubeBanner);
        bannerViewbottomrightcubebanner = NewView(bannerViewbottomrightcubebanner, medBannerId, cube, AdPosition.BottomRight, isBottomRightCubeBanner);
    }

    /// <summary>
    /// Builds the four large placements. Both shapes use largeBannerId; only the size passed to
    /// NewView tells landscape from portrait.
    /// </summary>
    public void RequestLargeBanner()
    {
        if (!AdsSwitchOn) return;
        // Landscape is 500 wide and 200 high, for the top and bottom views alike.
        var landscape = new AdSize(500, 200);
        bannerViewtoplargelandscapebanner = NewView(bannerViewtoplargelandscapebanner, largeBannerId, landscape, AdPosition.Top, isLargeLandscapeTopBanner);
        bannerViewbottomlargelandscapebanner = NewView(bannerViewbottomlargelandscapebanner, largeBannerId, landscape, AdPosition.Bottom, isLargeLandscapeBottomBanner);
        // Portrait is narrower and lower, 320 by 100.
        var portrait = new AdSize(320, 100);
        bannerViewtoplargeportraitbanner = NewView(bannerViewtoplargeportraitbanner, largeBannerId, portrait, AdPosition.Top, isLargePortraitTopBanner);
        bannerViewbottomlargeportraitbanner = NewView(bannerViewbottomlargeportraitbanner, largeBannerId, portrait, AdPosition.Bottom, isLargePortraitBottomBanner);
    }

    /// <summary>
    /// Builds the top and bottom adaptive placements, whose height the ads library works out from
    /// the full screen width and the current orientation. A view keeps the size it was made with,
    /// so after a turn of the screen a new request is what brings a new size.
    /// </summary>
    public void RequestAdaptiveBanner()
    {
        if (!AdsSwitchOn) return;
        // Unit id and size are asked for afresh for each view: the screen may have turned in between.
        bannerviewtopadaptive = NewView(bannerviewtopadaptive, adaptiveBannerId, AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Top, isTopAdaptiveBanner);
        bannerviewbottomadaptive = NewView(bannerviewbottomadaptive, adaptiveBannerId, AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom, isBottomAdaptiveBanner);
    }

    // The memory gate comes after the clearing, so under low memory a clearing show leaves no banner up.
    void ShowView(BannerView view)
    {
        // Memory is checked at each show, not when the view is made, so the same view can be
        // refused now and shown later. Nothing is queued: a refused show has to be called again.
        if (IsLowMemory(NoAnyBannerBelow)) return;
        view?.Show();
    }

    /// <summary>
    /// Replaces whatever is on screen: all placements are hidden, then this one is shown. If its
    /// view was never requested, the screen simply ends up without banners.
    /// </summary>
    public void ShowTopSmallBanner()
    {
        RemoveAllBanners();
        ShowView(bannerViewtopsmallbanner);
    }

    /// <summary>
    /// Adds to the banners already up. A caller that wants this one alone calls RemoveAllBanners
    /// first.
    /// </summary>
    public void ShowBottomSmallBanner()
    {
        ShowView(bannerViewbottomsmallbanner);
    }

    public void ShowTopSmartBanner()
    {
        ShowView(bannerViewtopsmartbanner);
    }

    public void ShowBottomSmartBanner()
    {
        ShowView(bannerViewbottomsmartbanner);
    }

    /// <summary>
    /// The four small corner banners also add to what is showing, so several corners can be filled
    /// at once, unlike the cubes in the same corners.
    /// </summary>
    public void ShowTopRightBanner()
    {
        ShowView(bannerViewtoprightbanner);
    }

    public void ShowTopLeftBanner()
    {
        ShowView(bannerViewtopleftbanner);
    }

    public void ShowBottomLeftBanner()
    {
        ShowView(bannerViewbottomleftbanner);
    }

    public void ShowBottomRightBanner()
    {
        ShowView(bannerViewbottomrightbanner);
    }

    /// <summary>
    /// Clearing comes before showing; the other way round, RemoveAllBanners would hide this cube as
    /// well.
    /// </summary>
    public void ShowTopLeftCubeBanner()
    {
        RemoveAllBanners();
        ShowView(bannerViewtopleftcubebanner);
    }

    public void ShowTopRightCubeBanner()
    {
        RemoveAllBanners();
        ShowView(bannerViewtoprightcubebanner);
    }

    public void ShowBottomLeftCubeBanner()
    {
        RemoveAllBanners();
        ShowView(bannerViewbottomleftcubebanner);
    }

    public void ShowBottomRightCubeBanner()
    {
        RemoveAllBanners();
        ShowView(bannerViewbottomrightcubebanner);
    }

    /// <summary>
    /// The large banners do not clear the screen, so the top and bottom ones can be up together.
    /// </summary>
    public void ShowTopLargeLandscapeBanner()
    {
        ShowView(bannerViewtoplargelandscapebanner);
    }

    public void ShowBottomLargeLandscapeBanner()
    {
        ShowView(bannerViewbottomlargelandscapebanner);
    }

    public void ShowTopLargePortraitBanner()
    {
        ShowView(bannerViewtoplargeportraitbanner);
    }

    public void ShowBottomLargePortraitBanner()
    {
        ShowView(bannerViewbottomlargeportraitbanner);
    }

    /// <summary>
    /// Leaves other banners up, while ShowBottomAdaptiveBanner clears them. To have both adaptive
    /// banners on screen, show the bottom one first and then this one.
    /// </summary>
    public void ShowTopAdaptiveBanner()
    {
        ShowView(bannerviewtopadaptive);
    }

    /// <summary>
    /// Hides the top adaptive banner too, along with all the rest, before showing its own view.
    /// </summary>
    public void ShowBottomAdaptiveBanner()
    {
        RemoveAllBanners();
        ShowView(bannerviewbottomadaptive);
    }

    /// <summary>
    /// More than a hide: it hands the screen over to the bottom-right cube. To take the top banner
    /// down with nothing in its place, use RemoveAllBanners.
    /// </summary>
    public void RemoveTopSmallBanner()
    {
        bannerViewtopsmallbanner?.Hide();
        // This show clears the screen first, so banners that were up beside the top one go as
        // well. Afterwards the cube is the only banner, or there is none if memory is low or the
        // cube was never requested.
        ShowBottomRightCubeBanner();
    }

    /// <summary>
    /// Hides this view alone, and does nothing if it was never made or is already hidden.
    /// </summary>
    public void RemoveBottomSmallBanner()
    {
        bannerViewbottomsmallbanner?.Hide();
    }

    public void RemoveTopSmartBanner()
    {
        bannerViewtopsmartbanner?.Hide();
    }

    public void RemoveBottomSmartBanner()
    {
        bannerViewbottomsmartbanner?.Hide();
    }

    public void RemoveTopRightBanner()
    {
        bannerViewtoprightbanner?.Hide();
    }

    public void RemoveTopLeftBanner()
    {
        bannerViewtopleftbanner?.Hide();
    }

    public void RemoveBottomLeftBanner()
    {
        bannerViewbottomleftbanner?.Hide();
    }

    public void RemoveBottomRightBanner()
    {
        bannerViewbottomrightbanner?.Hide();
    }

    public void RemoveTopLeftCubeBanner()
    {
        bannerViewtopleftcubebanner?.Hide();
    }

    /// <summary>
    /// Hands over to the top small banner after hiding the cube, and through that show's clearing
    /// hides the other placements too.
    /// </summary>
    public void RemoveTopRightCubeBanner()
    {
        bannerViewtoprightcubebanner?.Hide();
        // The chain ends here: ShowTopSmallBanner hides views directly and does not call
        // RemoveTopSmallBanner, so the bottom-right cube is not brought up in turn.
        ShowTopSmallBanner();
    }

    public void RemoveBottomLeftCubeBanner()
    {
        bannerViewbottomleftcubebanner?.Hide();
    }

    /// <summary>
    /// Only hides, with no banner put in its place, unlike the top-right cube's removal.
    /// </summary>
    public void RemoveBottomRightCubeBanner()
    {
        bannerViewbottomrightcubebanner?.Hide();
    }

    public void RemoveTopLargeLandscapeBanner()
    {
        bannerViewtoplargelandscapebanner?.Hide();
    }

    public void RemoveBottomLargeLandscapeBanner()
    {
        bannerViewbottomlargelandscapebanner?.Hide();
    }

    public void RemoveTopLargePortraitBanner()
    {
        bannerViewtoplargeportraitbanner?.Hide();
    }

    public void RemoveBottomLargePortraitBanner()
    {
        bannerViewbottomlargeportraitbanner?.Hide();
    }

    public void RemoveTopAdaptiveBanner()
    {
        bannerviewtopadaptive?.Hide();
    }

    public void RemoveBottomAdaptiveBanner()
    {
        bannerviewbottomadaptive?.Hide();
    }

    /// <summary>
    /// Hides all eighteen views and keeps them for later shows. A new placement needs a line here,
    /// or the clearing shows would leave it on screen.
    /// </summary>
    public void RemoveAllBanners()
    {
        // The views are hidden directly, not through the remove methods. RemoveTopSmallBanner and
        // RemoveTopRightCubeBanner each show another banner, and those shows call this method, so
        // using them here would recurse without end.
        bannerViewtopsmallbanner?.Hide();
        bannerViewbottomsmallbanner?.Hide();
        bannerViewtopsmartbanner?.Hide();
        bannerViewbottomsmartbanner?.Hide();
        bannerViewtoprightbanner?.Hide();
        bannerViewtopleftbanner?.Hide();
        bannerViewbottomleftbanner?.Hide();
        bannerViewbottomrightbanner?.Hide();
        bannerViewtopleftcubebanner?.Hide();
        bannerViewtoprightcubebanner?.Hide();
        bannerViewbottomleftcubebanner?.Hide();
        bannerViewbottomrightcubebanner?.Hide();
        bannerViewtoplargelandscapebanner?.Hide();
        bannerViewbottomlargelandscapebanner?.Hide();
        bannerViewtoplargeportraitbanner?.Hide();
        bannerViewbottomlargeportraitbanner?.Hide();
        bannerviewtopadaptive?.Hide();
        bannerviewbottomadaptive?.Hide();
    }
}
