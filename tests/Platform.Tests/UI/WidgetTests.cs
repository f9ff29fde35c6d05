/*
 * Checks UI layout and input by building small widget trees on a headless engine, feeding it mouse
 * and key state, and reading back rects, flags and click counts. Positions are written in
 * reference pixels on a 1920-wide canvas; Px turns them into the pixels of the 1280x720 headless
 * window before they go to Input. Input set by a test takes effect on the next Tick, which also
 * lays out the widgets, so a widget needs one Tick before it can be pointed at. A click takes two
 * more, one for the press and one for the release, and Tap wraps the whole sequence.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Rendering.Ui;

namespace Platform.Tests.UI;
using Input = Platform.Input.Input;

public class WidgetTests
{
    /// <summary>
    /// Physics stays off unless asked for; only the test that clicks a collider in the world turns
    /// it on.
    /// </summary>
    static Engine NewEngine(bool physics = false) => HeadlessEngine.Create("ui", physics);

    static GameObject NewCanvas(int sort = 0)
    {
        var go = new GameObject("canvas");
        go.AddComponent<Platform.Rendering.Ui.Canvas>().SortOrder = sort;
        return go;
    }

    /// <summary>
    /// The one anchor serves both corners and the pivot: (0.5, 0.5) centres the widget on its
    /// parent, and (1, 1) sets its lower right corner on the parent's. A size of 40 at (1, 1) in a
    /// parent ending at 650 therefore starts at 610.
    /// </summary>
    static T Widget<T>(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UiRect>().At(anchor, pos, size);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Image and button share one object, so the image's rect is also the area that takes the
    /// click. The name labels the click handler as well as the object.
    /// </summary>
    static Button MakeButton(GameObject canvas, string name, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick)
    {
        var img = Widget<Image>(canvas, name, anchor, pos, size);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.Add(onClick, name);
        return b;
    }

    /// <summary>Window pixel of a reference point at the headless 1280x720 window.</summary>
    static Vector2 Px(float rx, float ry) => new Vector2(rx, ry) * (Screen.DefaultWidth / Platform.Rendering.Ui.Canvas.ReferenceWidth);

    /// <summary>
    /// Leaves the pointer where it tapped, so hover can be checked afterwards. The first tick lays
    /// out new widgets and moves the pointer before the button goes down.
    /// </summary>
    static void Tap(Engine e, Vector2 windowPx)
    {
        Input.SetMousePosition(windowPx);
        e.Tick();
        Input.TapMouseButton(MouseButton.Left);
        e.Tick(); // down
        e.Tick(); // up: the click
    }

    /// <summary>
    /// A rect's size is the anchor span plus the given size, and its corner is the anchor point
    /// plus position minus pivot × size. Second row: 1920 - 20 - 300 = 1600 and 1080 - 10 - 80 =
    /// 990. Fourth row, stretched: 1920 - 100 = 1820 wide, starting at 960 - 910 = 50. Last row:
    /// 1024x768 scales to 1920x1440, so the bottom edge gives 1440 - 100 = 1340.
    /// </summary>
    [Theory]
    // window size, anchor min, anchor max, pivot, position, size → expected rect in reference pixels
    [InlineData(1280, 720, 0f, 0f, 0f, 0f, 0f, 0f, 40f, 30f, 200f, 100f, 40f, 30f, 200f, 100f)]
    [InlineData(1280, 720, 1f, 1f, 1f, 1f, 1f, 1f, -20f, -10f, 300f, 80f, 1600f, 990f, 300f, 80f)]
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 400f, 200f, 760f, 440f, 400f, 200f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -100f, 50f, 50f, 1820f, 980f)]
    // A 21:9 window keeps the 1080 reference height and gains width: the right anchor moves out.
    [InlineData(2520, 1080, 1f, 0f, 1f, 0f, 1f, 0f, -20f, 20f, 100f, 100f, 2400f, 20f, 100f, 100f)]
    // A 4:3 window keeps the 1920 reference width and gains height.
    [InlineData(1024, 768, 0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, 0f, 200f, 100f, 860f, 1340f, 200f, 100f)]
    public void Layout_places_rects_by_anchor_pivot_and_size_on_the_scaled_reference_canvas(
        int w, int h, float aminX, float aminY, float amaxX, float amaxY, float px, float py, float posX, float posY, float sx, float sy,
        float ex, float ey, float ew, float eh)
    {
        using var e = NewEngine();
        var canvas = NewCanvas();
        var img = Widget<Image>(canvas, "w", Vector2.Zero, Vector2.Zero, Vector2.One);
        var r = img.Rect;
        r.AnchorMin = new(aminX, aminY); r.AnchorMax = new(amaxX, amaxY); r.Pivot = new(px, py);
        r.Position = new(posX, posY); r.Size = new(sx, sy);
        // Run directly instead of through Tick, so that each row can bring its own window size.
        UiLayout.Run(w, h);
        var c = r.Computed;
        // Rounded to hundredths because scaling by the window size can leave small float errors,
        // and Rect is compared as a whole.
        Assert.Equal(new Rect(ex, ey, ew, eh), new Rect(MathF.Round(c.X, 2), MathF.Round(c.Y, 2), MathF.Round(c.W, 2), MathF.Round(c.H, 2)));
    }

    [Fact]
    public void Headless_frames_lay_out_nested_widgets_inside_their_parents()
    {
        using var e = NewEngine();
        var canvas = NewCanvas();
        var panel = Widget<Image>(canvas, "panel", new(0.5f, 0.5f), Vector2.Zero, new(800, 600));
        var child = Widget<Image>(panel.GameObject, "child", new(0, 0), new(10, 20), new(100, 50));
        var stretched = Widget<Text>(panel.GameObject, "label", Vector2.Zero, Vector2.Zero, Vector2.One);
        stretched.Rect.Stretch(25);
        e.Tick();
        // Centred on 1920x1080: (1920 - 800) / 2 = 560 and (1080 - 600) / 2 = 240. The child adds
        // its offset to that corner, and the label is 25 in from each edge, so 50 smaller each
        // way.
        Assert.Equal(new Rect(560, 240, 800, 600), panel.Rect.Computed);
        Assert.Equal(new Rect(570, 260, 100, 50), child.Rect.Computed);
        Assert.Equal(new Rect(585, 265, 750, 550), stretched.Rect.Computed);
    }

    [Fact]
    public void A_canvas_inside_a_panel_lays_out_within_the_panel_and_draws_above_it()
    {
        using var e = NewEngine();
        var outer = NewCanvas();
        var panel = Widget<Image>(outer, "panel", new(0, 0), new(100, 100), new(600, 400));
        var inner = new GameObject("popup canvas");
        inner.Transform.SetParent(panel.Transform, false);
        inner.AddComponent<UiRect>().Stretch(50);
        inner.AddComponent<Platform.Rendering.Ui.Canvas>().SortOrder = 3;
        var badge = Widget<Image>(inner, "badge", new(1, 1), Vector2.Zero, new(40, 40));
        e.Tick();
        // The inner canvas takes its area from its own UiRect, 50 in from the panel's edges, and
        // not from the window.
        Assert.Equal(new Rect(150, 150, 500, 300), inner.GetComponent<UiRect>().Computed);
        Assert.Equal(new Rect(610, 410, 40, 40), badge.Rect.Computed);
        // Visible runs from bottom to top, so the last entry is the one drawn over the rest.
        Assert.Equal("badge", UiLayout.Visible[^1].Go.Name);
    }

    /// <summary>
    /// The NaN row matters because NaN fails every comparison, so a plain check against 0 and 1
    /// would let it through; it must come out as 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_capped_between_zero_and_one(float set, float expected)
    {
        using var e = NewEngine();
        var img = Widget<Image>(NewCanvas(), "bar", Vector2.Zero, Vector2.Zero, Vector2.One);
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Theory]
    [InlineData(0f, 6f, false, 7.5f, 6f)]
    [InlineData(0f, 6f, false, -1f, 0f)]
    [InlineData(2f, 10f, true, 4.6f, 5f)]
    [InlineData(0f, 1f, false, 0.3f, 0.3f)]
    public void Slider_values_stay_within_min_and_max(float min, float max, bool whole, float set, float expected)
    {
        using var e = NewEngine();
        var s = Widget<Slider>(NewCanvas(), "slider", Vector2.Zero, Vector2.Zero, Vector2.One);
        // The limits go in before the value, so that the value is held to this row's range: 7.5
        // becomes 6, and 4.6 in whole numbers becomes 5.
        s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole;
        s.Value = set;
        Assert.Equal(expected, s.Value, 4);
        // The first row is the one that needs the pull: its value 6 meets a new maximum of 3. The
        // others, at 0, 5 and 0.3, already fit under 3, 6 and 0.5.
        s.MaxValue = min + (max - min) / 2; // lowering the maximum pulls the value down with it
        Assert.True(s.Value <= s.MaxValue);
    }

    [Fact]
    public void A_tap_clicks_once_on_release_inside_and_dragging_off_cancels()
    {
        using var e = NewEngine();
        int clicks = 0;
        var b = MakeButton(NewCanvas(), "play", new(0.5f, 0.5f), Vector2.Zero, new(400, 200), () => clicks++);
        Tap(e, Px(960, 540));
        Assert.Equal(1, clicks);

        // Press inside, move off, release outside: no click, and the pressed look goes.
        Input.SetMousePosition(Px(960, 540));
        e.Tick();
        Input.SetMouseButton(MouseButton.Left, true);
        e.Tick();
        Assert.True(b.Pressed);
        // Still just the click from the tap above: a press alone does not count.
        Assert.Equal(0, clicks - 1);
        Input.SetMousePosition(Px(100, 100));
        e.Tick();
        // The pressed look ends as soon as the pointer leaves, while the mouse button is still
        // held down.
        Assert.False(b.Pressed);
        Input.SetMouseButton(MouseButton.Left, false);
        e.Tick();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_live_buttons_follow_switching_on_and_off_destroying_and_copying_in_the_order_of_their_objects()
    {
        using var e = NewEngine();
        var canvas = NewCanvas();
        var a = MakeButton(canvas, "a", Vector2.Zero, Vector2.Zero, new(10, 10), () => { });
        var b = MakeButton(canvas, "b", Vector2.Zero, Vector2.Zero, new(10, 10), () => { });
        var panel = new GameObject("panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var c = MakeButton(panel, "c", Vector2.Zero, Vector2.Zero, new(10, 10), () => { });
        // A template's button is not live itself; only the instance made from it further down
        // joins the list.
        var template = GameObject.CreateTemplate("template");
        template.AddComponent<Button>();
        var live = new List<Button>();
        // The same list is passed each time, so CollectLive has to replace its contents; adding to
        // them would repeat names from the call before.
        string Live() { Button.CollectLive(live); return string.Join(" ", live.Select(x => x.Name)); }
        Assert.Equal("a b c", Live());

        // Back on after the others: still in its object's place.
        a.Enabled = false;
        Assert.Equal("b c", Live());
        a.Enabled = true;
        Assert.Equal("a b c", Live());
        // Switching off a parent takes its buttons out although their own Enabled stays on.
        panel.SetActive(false);
        Assert.Equal("a b", Live());
        canvas.SetActive(false);
        Assert.Equal("", Live());
        canvas.SetActive(true);
        // The panel was switched off by itself earlier, so turning the canvas back on is not
        // enough to bring c back.
        panel.SetActive(true);
        Assert.Equal("a b c", Live());

        Objects.Destroy(b.GameObject);
        e.Tick();
        Assert.Equal("a c", Live());
        var copy = Objects.Instantiate(a.GameObject);
        copy.Name = "copy";
        var fromTemplate = Objects.Instantiate(template);
        // Copies are live at once, with no tick in between, and come after the existing buttons in
        // the order they were made.
        Assert.Equal("a c copy template", Live());
        // Destroys the button component and not its object; the copy made from that object has its
        // own button and stays.
        Objects.Destroy(a);
        e.Tick();
        Assert.Equal("c copy template", Live());
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_hovers_nor_clicks_until_enabled()
    {
        using var e = NewEngine();
        int clicks = 0;
        var b = MakeButton(NewCanvas(), "level2", new(0.5f, 0.5f), Vector2.Zero, new(200, 200), () => clicks++);
        b.Interactable = false;
        Tap(e, Px(960, 540));
        Assert.Equal(0, clicks);
        Assert.False(b.Hovered);
        Assert.True(UiInput.PointerOverWidget); // still stops the press reaching the world
        // The same tap at the same spot now clicks, so the flag is read at the time of input and
        // not fixed when the button is made.
        b.Interactable = true;
        Tap(e, Px(960, 540));
        Assert.Equal(1, clicks);
        Assert.True(b.Hovered);
    }

    [Fact]
    public void The_topmost_widget_takes_the_click_and_a_covered_screen_takes_every_click()
    {
        using var e = NewEngine();
        int back = 0, front = 0;
        MakeButton(NewCanvas(sort: 0), "back", new(0.5f, 0.5f), Vector2.Zero, new(400, 400), () => back++);
        MakeButton(NewCanvas(sort: 5), "front", new(0.5f, 0.5f), Vector2.Zero, new(200, 200), () => front++);
        Tap(e, Px(960, 540));
        Assert.Equal((0, 1), (back, front));
        // x = 1110 lies past the front button's right edge at 1060 but within the back one, which
        // reaches 1160.
        Tap(e, Px(960 + 150, 540)); // outside the front button, inside the back one
        Assert.Equal((1, 1), (back, front));

        // The cover's condition is true throughout, so it hides both buttons whatever their sort
        // order, and the pointer still counts as over the UI, which keeps the press from the
        // world.
        ScreenCover.Register(e, () => true);
        Tap(e, Px(960, 540));
        Assert.Equal((1, 1), (back, front));
        Assert.True(UiInput.PointerOverWidget);
    }

    [Fact]
    public void A_blocker_claims_its_points_from_widgets_even_mid_press_and_claims_nothing_once_removed()
    {
        using var e = NewEngine();
        int clicks = 0;
        var b = MakeButton(NewCanvas(), "under", new(0.5f, 0.5f), Vector2.Zero, new(400, 400), () => clicks++);
        // Claims the right half of the button (window pixels), as an overlay drawn over it would.
        Func<Vector2, bool> rightHalf = p => p.X >= Px(960, 0).X;
        // Kept in a variable because RemoveBlocker below must be handed the same delegate; a
        // second lambda with the same body would be a different one.
        UiInput.AddBlocker(rightHalf);

        Tap(e, Px(1060, 540));
        Assert.Equal(0, clicks);
        Assert.True(UiInput.PointerOverWidget);
        Assert.False(b.Hovered);

        // Pressed on the free half, released on the claimed one: the release is not the button's.
        Input.SetMousePosition(Px(860, 540));
        e.Tick();
        Input.SetMouseButton(MouseButton.Left, true);
        e.Tick();
        Assert.True(b.Pressed);
        Input.SetMousePosition(Px(1060, 540));
        e.Tick();
        // The pointer is still inside the button's rect here, so it is the blocker alone that
        // stops the click.
        Input.SetMouseButton(MouseButton.Left, false);
        e.Tick();
        Assert.Equal(0, clicks);

        Tap(e, Px(860, 540));
        Assert.Equal(1, clicks);
        Assert.True(UiInput.RemoveBlocker(rightHalf));
        Tap(e, Px(1060, 540));
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Counts presses that reach an object in the world. It sits on the wall together with the
    /// collider, which is what the pointer can hit.
    /// </summary>
    sealed class ClickProbe : Component
    {
        public int Clicks;
        protected internal override void OnMouseDown() => Clicks++;
    }

    [Fact]
    public void A_press_on_a_widget_never_reaches_the_world_or_fires_but_a_press_beside_it_does()
    {
        using var e = NewEngine(physics: true);
        var camGo = new GameObject("cam") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        // A wide wall in front of the camera, and a button over the middle of the screen.
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40, 40, 1);
        var probe = wall.AddComponent<ClickProbe>();
        int clicks = 0;
        MakeButton(NewCanvas(), "fire?", new(0.5f, 0.5f), Vector2.Zero, new(300, 300), () => clicks++);
        bool fired = false;

        Input.SetMousePosition(Px(960, 540));
        e.Tick();
        Input.SetMouseButton(MouseButton.Left, true);
        e.Tick();
        // Gathered with |= over the frames of the press, so firing on any one of them is caught
        // and not overwritten by a later frame.
        fired |= Actions.Get(Actions.Fire);
        e.Tick();
        fired |= Actions.Get(Actions.Fire);
        Input.SetMouseButton(MouseButton.Left, false);
        e.Tick();
        Assert.Equal(1, clicks);
        Assert.Equal(0, probe.Clicks);
        // Checked before the second press, which goes on adding to the same flag.
        Assert.False(fired);

        // (300, 300) is outside the button, which covers 810 to 1110 by 390 to 690, while the wall
        // is large enough to be behind that point.
        Input.SetMousePosition(Px(300, 300));
        e.Tick();
        Input.SetMouseButton(MouseButton.Left, true);
        e.Tick();
        fired |= Actions.Get(Actions.Fire);
        e.Tick();
        Input.SetMouseButton(MouseButton.Left, false);
        e.Tick();
        Assert.Equal(1, probe.Clicks);
        Assert.True(fired);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tab_moves_focus_through_interactable_buttons_in_reading_order_and_enter_clicks()
    {
        using var e = NewEngine();
        var log = new List<string>();
        var canvas = NewCanvas();
        // Made in the opposite order to their places: b sits at +200, lower on the screen, and a
        // at -200 above it. Focus landing on a first shows that position decides, not creation.
        MakeButton(canvas, "b", new(0.5f, 0.5f), new(0, 200), new(200, 100), () => log.Add("b"));
        MakeButton(canvas, "a", new(0.5f, 0.5f), new(0, -200), new(200, 100), () => log.Add("a"));
        var off = MakeButton(canvas, "locked", new(0.5f, 0.5f), new(0, 0), new(200, 100), () => log.Add("locked"));
        off.Interactable = false;
        // Lays the buttons out, so they have places to be ordered by before the first Tab.
        e.Tick();
        // Each key tap gets two ticks, one for down and one for up, so the next tap counts as a
        // new press.
        Input.TapKey(Key.Tab); e.Tick(); e.Tick();
        Input.TapKey(Key.Enter); e.Tick(); e.Tick();
        // Moves from a to b, passing over the locked button that lies between them.
        Input.TapKey(Key.Down); e.Tick(); e.Tick();   // arrows navigate once focus is on
        Input.TapKey(Key.Enter); e.Tick(); e.Tick();
        Assert.Equal(new[] { "a", "b" }, log);
    }
}
