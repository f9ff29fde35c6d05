using WreckingHour.Ads;

namespace Game.Tests.Ads;

public class BannerTests
{
    static readonly string[] All = AdsManager.Placements.Select(p => p.Suffix).ToArray();

    static string Shown(AdsManager ads) =>
        string.Join(",", All.Where(s => ads.GetBannerView(s)?.IsShowing == true));

    static void Do(AdsManager ads, string ops)
    {
        foreach (var op in ops.Split(',', StringSplitOptions.RemoveEmptyEntries))
            typeof(AdsManager).GetMethod(op)!.Invoke(ads, null);
    }

    [Theory]
    // the game's three banners: the clearing shows hide the others
    [InlineData("", "ShowTopLeftCubeBanner,ShowBottomAdaptiveBanner", "BottomAdaptiveBanner")]
    [InlineData("", "ShowBottomAdaptiveBanner,ShowTopLeftCubeBanner", "TopLeftCubeBanner")]
    [InlineData("", "ShowBottomAdaptiveBanner,ShowTopSmallBanner", "TopSmallBanner")]
    // a non-clearing show joins what is up
    [InlineData("IsBottomBanner", "ShowBottomAdaptiveBanner,ShowBottomSmallBanner", "BottomSmallBanner,BottomAdaptiveBanner")]
    [InlineData("isTopAdaptiveBanner", "ShowBottomAdaptiveBanner,ShowTopAdaptiveBanner", "TopAdaptiveBanner,BottomAdaptiveBanner")]
    // the two removes that show another placement
    [InlineData("isBottomRightCubeBanner", "ShowBottomAdaptiveBanner,RemoveTopSmallBanner", "BottomRightCubeBanner")]
    [InlineData("", "ShowBottomAdaptiveBanner,RemoveTopSmallBanner", "")]
    [InlineData("isTopRightCubeBanner", "ShowTopRightCubeBanner,RemoveTopRightCubeBanner", "TopSmallBanner")]
    // plain removes, and the one that hides all
    [InlineData("IsBottomBanner", "ShowBottomAdaptiveBanner,ShowBottomSmallBanner,RemoveBottomAdaptiveBanner", "BottomSmallBanner")]
    [InlineData("IsBottomBanner", "ShowBottomAdaptiveBanner,ShowBottomSmallBanner,RemoveAllBanners", "")]
    // a view whose flag is off exists but never loaded: showing it shows nothing, and clears the rest
    [InlineData("", "ShowBottomAdaptiveBanner,ShowTopRightCubeBanner", "")]
    [InlineData("isBottomLeftBanner", "ShowBottomLeftBanner,ShowBottomRightBanner", "BottomLeftBanner")]
    // a hidden view can be shown again
    [InlineData("", "ShowBottomAdaptiveBanner,RemoveAllBanners,ShowBottomAdaptiveBanner", "BottomAdaptiveBanner")]
    public void Shows_and_removes_leave_exactly_these_on_screen(string flags, string ops, string expected)
    {
        using var rig = new AdsRig(a =>
        {
            foreach (var f in flags.Split(',', StringSplitOptions.RemoveEmptyEntries))
                typeof(AdsManager).GetField(f)!.SetValue(a, true);
        });
        rig.UntilReady();
        Assert.Equal("", Shown(rig.Ads)); // loaded out of sight
        Do(rig.Ads, ops);
        Assert.Equal(expected, Shown(rig.Ads));
    }

    [Fact]
    public void Each_group_makes_all_its_views_and_loads_only_the_flagged_ones()
    {
        using var rig = new AdsRig(a => { a.isTopBanner = false; a.isBottomAdaptiveBanner = false; a.isBottomLeftBanner = true; });
        rig.UntilReady();
        var a = rig.Ads;
        Assert.True(a.bannerViewbottomleftbanner.IsLoaded);
        Assert.False(a.bannerViewbottomrightbanner.IsLoaded);
        Assert.False(a.bannerViewtopsmallbanner.IsLoaded);
        Assert.Equal(0, a.bannerViewtopsmallbanner.LoadCount);
        Assert.True(a.bannerViewtopleftcubebanner.IsLoaded);
        Assert.NotNull(a.bannerViewbottomrightcubebanner);
        Assert.False(a.bannerViewbottomrightcubebanner.IsLoaded);
        // no flag of the large or adaptive groups: those groups are never requested
        Assert.Null(a.bannerViewtoplargelandscapebanner);
        Assert.Null(a.bannerviewbottomadaptive);
    }

    [Fact]
    public void Under_low_memory_a_clearing_show_leaves_no_banner_and_a_show_before_start_does_nothing()
    {
        using var rig = new AdsRig(a => a.NoAnyBannerBelow = 400);
        rig.Frames(1);
        rig.Ads.ShowBottomAdaptiveBanner(); // splash's first frame: no views yet
        Assert.Null(rig.Ads.bannerviewbottomadaptive);
        rig.UntilReady();
        rig.Ads.ShowBottomAdaptiveBanner();
        Assert.Equal("BottomAdaptiveBanner", Shown(rig.Ads));
        rig.Engine.Options.MeminfoPath = AdsRig.Fixture("mem-300.5mb.meminfo");
        rig.Ads.ShowTopLeftCubeBanner();
        Assert.Equal("", Shown(rig.Ads));
        // hides always work, and the ad-free day does not stop a show
        AdsManager.isAdsRemovedByReward = true;
        rig.Engine.Options.MeminfoPath = AdsRig.Fixture("mem-4gb.meminfo");
        rig.Ads.ShowTopLeftCubeBanner();
        Assert.Equal("TopLeftCubeBanner", Shown(rig.Ads));
    }

    [Fact]
    public void Callers_hiding_the_views_directly_match_the_remove_operations()
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        rig.Ads.ShowBottomAdaptiveBanner();
        rig.Ads.bannerviewbottomadaptive.Hide();
        Assert.Equal("", Shown(rig.Ads));
        rig.Ads.ShowTopLeftCubeBanner();
        rig.Ads.bannerViewtopleftcubebanner.Hide();
        Assert.Equal("", Shown(rig.Ads));
    }
}
