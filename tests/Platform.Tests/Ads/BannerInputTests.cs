using System.Numerics;
using Platform.Services.Ads;
using Platform.Core;
using Platform.Rendering;
using Platform.Rendering.Ui;

namespace Platform.Tests.Ads;
using Input = Platform.Input.Input;

public class BannerInputTests
{
    sealed class ClickProbe : Component
    {
        public int Clicks;
        protected internal override void OnMouseDown() => Clicks++;
    }

    static void Tap(Engine e, Vector2 windowPx)
    {
        Input.SetMousePosition(windowPx);
        e.Tick();
        Input.TapMouseButton(MouseButton.Left);
        e.Tick(); // down
        e.Tick(); // up: the click
    }

    static Button MakeButton(GameObject canvas, string name, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<UiRect>().At(anchor, pos, size);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.OnClick.Add(onClick, name);
        return b;
    }

    // The ads see a 1280x720 window as it is; headless they lay out on 1920x1080 pixels, which stand for
    // the same window, so the banner claims the same part of it either way.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_shown_banner_takes_presses_inside_it_from_widgets_and_the_world_and_a_hidden_one_takes_none(int adW, int adH)
    {
        using var e = new Engine(new EngineOptions { Headless = true });
        e.Device.NetworkProbe = () => true;
        e.AddSystem(new RenderingSystem());
        e.AddSystem(new InputSystem());
        PhysicsSystem.Install(e);
        e.Scenes.Add("S", () => { });
        e.Boot();
        AdScreen.PixelSize = () => new Vector2(adW, adH);

        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(60, 60, 1);
        var world = wall.AddComponent<ClickProbe>();

        var canvas = new GameObject("canvas");
        canvas.AddComponent<Platform.Rendering.Ui.Canvas>();
        // On the 1280x720 window the standard bottom banner is 640x100 px at (320, 620): reference x 480..1440,
        // y 930..1080. One button lies under it, one beside it.
        int under = 0, beside = 0;
        MakeButton(canvas, "under", new(0.5f, 1f), new(0, -20), new(400, 100), () => under++);
        MakeButton(canvas, "beside", new(0f, 1f), new(40, -20), new(300, 100), () => beside++);

        var banner = new BannerView("b", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        for (int i = 0; i < 60; i++) e.Tick();
        Assert.True(banner.IsShowing);

        var underPx = new Vector2(640, 695);
        var besidePx = new Vector2(126, 695);
        var worldInBanner = new Vector2(340, 640); // inside the banner, no widget under it
        Tap(e, underPx);
        Tap(e, worldInBanner);
        Assert.Equal((0, 0, 0), (under, beside, world.Clicks));
        Input.SetMousePosition(underPx);
        e.Tick();
        Assert.True(UiInput.PointerOverWidget);
        Assert.Null(UiInput.HoveredButton);
        // The tap the overlay hands the SDK at that point is the banner's.
        Assert.Same(banner, AdLayout.BannerAt(AdsRuntime.Current, underPx * new Vector2(adW / 1280f, adH / 720f)));

        Tap(e, besidePx);
        Assert.Equal((0, 1, 0), (under, beside, world.Clicks));

        banner.Hide();
        Tap(e, underPx);
        Tap(e, worldInBanner);
        Assert.Equal((1, 1, 1), (under, beside, world.Clicks));
    }
}
