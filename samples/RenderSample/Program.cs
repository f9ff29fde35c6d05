using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Rendering.Ui;

namespace RenderSample;

/// <summary>
/// A small scene for looking at the renderer and for the window test: a lit street built from the
/// platform's meshes and materials, a panel, a button and a label. It stands on the platform alone. "--scene check" is the test's fixed layout (known colours at known places).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        AppIdentity.Set("Render Sample", "render-sample");
        SampleTextures.Register();
        var opt = new EngineOptions { Headless = false, ConsoleLog = true };
        string scene = "city", size = null;
        double? seconds = null;
        var window = opt.For<WindowOptions>();
        static double Number(string s) => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--screenshot" when i + 1 < args.Length: window.Screenshot = args[++i]; break;
                case "--at" when i + 1 < args.Length: window.At = Number(args[++i]); break;
                case "--seconds" when i + 1 < args.Length: seconds = Number(args[++i]); break;
                case "--headless": opt.Headless = true; break;
                case "--size" when i + 1 < args.Length: size = args[++i]; break;
                case "--shots" when i + 1 < args.Length: Reload.Shots = args[++i]; break;
                default: Console.Error.WriteLine($"unknown option '{args[i]}'"); return 2;
            }
        }
        using var engine = new Engine(opt);
        if (size != null && !opt.Headless)
        {
            // Open the window at the asked size before the installers would open the default one.
            var wh = size.Split('x');
            try { Window.Open(engine, int.Parse(wh[0]), int.Parse(wh[1])); }
            catch (NoDisplayException ex) { Console.Error.WriteLine(ex.Message); return 2; }
        }
        Installers.RunAll(engine);
        if (Window.StartFailure != null) { Console.Error.WriteLine(Window.StartFailure); return 2; }
        engine.Scenes.Add(scene, scene == "check" ? BuildCheck : scene == "dimmed" ? BuildDimmed : scene == "dimmed-busy" ? BuildDimmedBusy : scene == "input" ? BuildInput : scene == "reload" ? Reload.BuildHere : BuildCity);
        if (scene == "reload") engine.Scenes.Add("away", Reload.BuildAway);
        engine.Boot();
        if (opt.Headless) seconds ??= 1;
        engine.Run(seconds);
        // The window test reads how often the world was drawn against the frames a dimmer was up.
        Console.WriteLine($"world passes {Window.WorldPasses}, frames behind a dimmer {Window.HeldFrames}");
        if (scene == "input") Console.WriteLine($"button clicks {InputCounter.Clicks}, F3 taps {InputCounter.Taps}, left presses {InputCounter.Presses}");
        return 0;
    }

    static Camera MakeCamera(Vector3 pos, Vector3 euler)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = pos;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    /// <summary>The window test's scene: red box right of centre, blue left, sky above, a green button low centre.</summary>
    public static void BuildCheck()
    {
        MakeCamera(new Vector3(0, 1.6f, 0), new Vector3(0, 0, 0));
        SampleStreet.Ground(200, Vector3.Zero);
        RenderedObjects.Spawn(Meshes.Box(new Vector3(2, 2, 2)), Material.Get(SampleTextures.Brick, new Color(1f, 0.25f, 0.2f)), "right box", new Vector3(3, 1.6f, 9), isStatic: true);
        RenderedObjects.Spawn(Meshes.Box(new Vector3(2, 2, 2)), Material.Get(SampleTextures.Metal, new Color(0.35f, 0.5f, 1f)), "left box", new Vector3(-3, 1.6f, 9));
        var canvas = new GameObject("canvas").AddComponent<Canvas>().GameObject;
        var panel = Widget<Image>(canvas, "panel", new Vector2(0, 0), new Vector2(40, 40), new Vector2(560, 220));
        panel.Color = new Color(0.12f, 0.16f, 0.28f, 0.92f); panel.CornerRadius = 28;
        var title = Widget<Text>(panel.GameObject, "title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 120));
        title.GetComponent<UiRect>().Pivot = new Vector2(0.5f, 0.5f);
        title.Content = "WRECKING HOUR"; title.FontSize = 64; title.Bold = true;
        var button = Widget<Image>(canvas, "button", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(480, 150));
        button.Color = new Color(0.2f, 0.78f, 0.3f); button.CornerRadius = 36;
        button.GameObject.AddComponent<Button>();
        var label = Widget<Text>(button.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        label.Content = "PLAY"; label.FontSize = 60; label.Bold = true;
        // An immediate-mode label, and an overlay square drawn over the button's right end (overlays go above widgets).
        new GameObject("hud").AddComponent<Hud>();
        Overlay.Add(0, () => Raylib_cs.Raylib.DrawRectangle(760, 600, 30, 30, new Raylib_cs.Color(255, 0, 255, 255)));
        // One particle standing still in the sky, right of the panel: a soft white spot, full in its middle
        // and clear at the corners of its quad.
        var spot = ParticleSystem.Burst(new Vector3(1.2f, 4.6f, 12f), 0, Color.White, speed: 0f, size: 2.4f, lifetime: 1e6f, gravity: 0f, floorHeight: float.NegativeInfinity);
        spot.EndSize = spot.StartSize; spot.EndColor = spot.StartColor; spot.LifetimeVariation = 0f;
        spot.Emit(1);
    }

    /// <summary>The check scene under a dialog's half-black dimmer over the whole window.</summary>
    public static void BuildDimmed()
    {
        BuildCheck();
        var layer = new GameObject("dialog").AddComponent<Canvas>();
        layer.SortOrder = 10;
        var canvas = layer.GameObject;
        var dim = new GameObject("dim");
        dim.Transform.SetParent(canvas.Transform, false);
        dim.AddComponent<UiRect>().Stretch();
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
    }

    /// <summary>
    /// The dimmed scene with a counter under the dimmer and one on the dialog, both changing every frame:
    /// the one on the dialog costs no new picture, the one under it only a few before it draws live.
    /// </summary>
    public static void BuildDimmedBusy()
    {
        BuildDimmed();
        var under = Widget<Text>(GameObject.Find("panel"), "under counter", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(200, 40));
        var dialog = GameObject.Find("dialog");
        var over = Widget<Text>(dialog, "dialog counter", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(200, 40));
        var t = new GameObject("counters").AddComponent<Counters>();
        t.Under = under; t.Over = over;
    }

    sealed class Counters : Component
    {
        public Text Under, Over;
        int _n;
        protected override void Update() { _n++; Under.Content = $"under {_n}"; Over.Content = $"over {_n}"; }
    }

    sealed class Hud : Component
    {
        static readonly GuiStyle Style = new() { FontSize = 40, TextColor = new Color(1f, 0.9f, 0f), Alignment = TextAlign.Left };
        protected override void OnGUI() => Gui.Label(new Rect(900, 600, 300, 60), "LABEL", Style);
    }

    static T Widget<T>(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UiRect>().At(anchor, pos, size);
        return go.AddComponent<T>();
    }

    /// <summary>A street to look at: buildings, lamps, parked cars, clutter, glass, a statue, smoke, and a small menu.</summary>
    public static void BuildCity()
    {
        MakeCamera(new Vector3(1.5f, 2.2f, -4f), new Vector3(6, 8, 0));
        SampleStreet.Ground(600, new Vector3(0, 0, 100));
        SampleStreet.Build(Vector3.Zero, 180, seed: 3);
        SampleStreet.Build(new Vector3(0, 0, 200), 180, seed: 5);
        RenderedObjects.Spawn(SampleStreet.Stall(new Color(0.9f, 0.2f, 0.2f)), "stall", new Vector3(7.2f, 0.15f, 22), Mathf.Euler(0, -90, 0));
        RenderedObjects.Spawn(SampleStreet.GlassPane(2.2f, 2.4f), "glass", new Vector3(-6.5f, 0.15f, 9), Mathf.Euler(0, 20, 0));
        RenderedObjects.Spawn(SampleStreet.Statue(), "statue", new Vector3(0, 0.02f, 40), Mathf.Euler(0, 180, 0));
        var car = RenderedObjects.Spawn(SampleStreet.Car(Color.FromHex("#F2C230")), "moving car", new Vector3(-2.2f, 0, 40), Mathf.Euler(0, 180, 0));
        car.AddComponent<Drive>();
        var smoke = new GameObject("smoke");
        smoke.Transform.Position = new Vector3(7.5f, 6f, 30);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.EmissionRate = 14; ps.Lifetime = 3; ps.Speed = 1.2f; ps.GravityModifier = -0.05f; ps.StartSize = 0.8f; ps.EndSize = 2.6f;
        ps.StartColor = new Color(0.5f, 0.5f, 0.52f, 0.6f); ps.EndColor = new Color(0.7f, 0.7f, 0.72f, 0f); ps.Spread = 15;
        Decals.Spawn(new Vector3(2.2f, 0.001f, 12f), Vector3.UnitY, 3.2f, TextureKind.Scorch, lifetime: 0);
        for (int i = 0; i < 6; i++)
            Decals.Spawn(new Vector3(-9.15f, 1.2f + (i % 3) * 0.45f, 9.5f + i * 0.5f), Vector3.UnitX, 0.35f, TextureKind.BulletHole, lifetime: 0);
        var sparks = new GameObject("sparks");
        sparks.Transform.Position = new Vector3(2.2f, 0.3f, 12f);
        var sp = sparks.AddComponent<ParticleSystem>();
        sp.EmissionRate = 60; sp.Lifetime = 0.8f; sp.Speed = 5f; sp.Spread = 35; sp.StartSize = 0.16f; sp.EndSize = 0.02f;
        sp.StartColor = new Color(1f, 0.8f, 0.3f); sp.EndColor = new Color(1f, 0.3f, 0.05f, 0f); sp.Additive = true;
        ParticleSystem.Debris(new Vector3(-1.5f, 1f, 8f), 40, new Color(0.62f, 0.45f, 0.30f), speed: 5f, size: 0.25f, lifetime: 3f);

        var canvas = new GameObject("canvas").AddComponent<Canvas>().GameObject;
        var top = Widget<Image>(canvas, "top bar", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(760, 110));
        top.Color = new Color(0.10f, 0.13f, 0.22f, 0.88f); top.CornerRadius = 30;
        var score = Widget<Text>(top.GameObject, "score", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 90));
        score.Content = "SCORE 1250 / 3000"; score.FontSize = 52; score.Bold = true;
        var coin = Widget<Image>(canvas, "coin", new Vector2(0, 0), new Vector2(40, 30), new Vector2(90, 90));
        coin.Sprite = new Sprite("coin", "circle", new Color(1f, 0.8f, 0.15f));
        var coins = Widget<Text>(canvas, "coins", new Vector2(0, 0), new Vector2(140, 40), new Vector2(220, 70));
        coins.Content = "100"; coins.FontSize = 54; coins.Bold = true; coins.Align = TextAlign.Left;
        string[] icons = { "sound_on", "music_off", "settings", "pause" };
        for (int i = 0; i < icons.Length; i++)
        {
            var ic = Widget<Image>(canvas, icons[i], new Vector2(1, 0), new Vector2(-40 - i * 120, 30), new Vector2(100, 100));
            ic.Sprite = new Sprite(icons[i]);
            ic.GameObject.AddComponent<Button>();
        }
        var fill = Widget<Image>(canvas, "timer", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(600, 26));
        fill.Color = new Color(1f, 0.7f, 0.1f); fill.CornerRadius = 13; fill.Fill = Image.FillKind.Horizontal; fill.FillAmount = 0.65f;
        var slider = Widget<Slider>(canvas, "slider", new Vector2(0, 1), new Vector2(60, -60), new Vector2(420, 40));
        slider.MaxValue = 10; slider.Value = 7;
        // Three level badges, the last not yet earned.
        for (int i = 0; i < 3; i++)
            Widget<Image>(canvas, "badge", new Vector2(1, 1), new Vector2(-360 + i * 100, -50), new Vector2(90, 90)).Sprite =
                new Sprite("badge", "check", i < 2 ? Color.White : new Color(0.4f, 0.4f, 0.4f));
        var play = Widget<Image>(canvas, "play", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(420, 130));
        play.Color = new Color(0.2f, 0.78f, 0.3f); play.CornerRadius = 34;
        var pb = play.GameObject.AddComponent<Button>();
        var pl = Widget<Text>(play.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 110));
        pl.Content = "SMASH!"; pl.FontSize = 58; pl.Bold = true;
        var locked = Widget<Image>(canvas, "locked", new Vector2(0.5f, 1), new Vector2(330, -50), new Vector2(150, 110));
        locked.Color = new Color(0.95f, 0.62f, 0.12f); locked.CornerRadius = 24;
        locked.GameObject.AddComponent<Button>().Interactable = false;
        var lk = Widget<Image>(locked.GameObject, "lock", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        lk.Sprite = new Sprite("lock");
    }

    /// <summary>
    /// The input test's scene: one big button filling the window's middle, and a counter of F3 taps and left
    /// presses. Every frame takes a fifth of a second, so a click or key tap lands inside one frame.
    /// "ready" is printed once the window has drawn and polled a few times; holding Q ends the run.
    /// </summary>
    public static void BuildInput()
    {
        MakeCamera(new Vector3(0, 1.6f, 0), Vector3.Zero);
        var canvas = new GameObject("canvas").AddComponent<Canvas>().GameObject;
        var target = Widget<Image>(canvas, "target", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 400));
        target.GetComponent<UiRect>().Pivot = new Vector2(0.5f, 0.5f);
        target.Color = new Color(0.2f, 0.6f, 0.9f);
        target.GameObject.AddComponent<Button>().OnClick.Add(() => InputCounter.Clicks++);
        new GameObject("counter").AddComponent<InputCounter>();
    }

    /// <summary>
    /// The reload test's scenes: boxes whose meshes a cache outside the scene keeps (as the game's prop
    /// models are), then a scene without them, then the first again; a picture of the first scene each
    /// time (<c>--shots PREFIX</c>: PREFIX-1.png and PREFIX-2.png). The window lets go of the GPU copies
    /// of meshes a scene did not draw, so the second picture shows them uploaded again.
    /// </summary>
    static class Reload
    {
        public static string Shots;
        static readonly Mesh Box = Meshes.Box(new Vector3(2, 2, 2));
        static readonly Mesh Tall = Meshes.Box(new Vector3(1, 4, 1), uvTile: 1f);
        static int _visits;

        public static void BuildHere()
        {
            MakeCamera(new Vector3(0, 1.6f, 0), Vector3.Zero);
            SampleStreet.Ground(200, Vector3.Zero);
            RenderedObjects.Spawn(Box, Material.Get(SampleTextures.Brick, new Color(1f, 0.25f, 0.2f)), "box", new Vector3(3, 1.6f, 9));
            RenderedObjects.Spawn(Tall, Material.Get(SampleTextures.Metal, new Color(0.35f, 0.5f, 1f)), "tall", new Vector3(-3, 2f, 12));
            new GameObject("steps").AddComponent<Steps>().Visit = ++_visits;
        }

        public static void BuildAway()
        {
            MakeCamera(new Vector3(0, 1.6f, 0), new Vector3(0, 180, 0));
            SampleStreet.Ground(200, Vector3.Zero);
            new GameObject("steps").AddComponent<Steps>().Visit = 0;
        }

        sealed class Steps : Component
        {
            public int Visit;
            int _frames;
            protected override void Update()
            {
                if (++_frames != 10) return;
                if (Visit == 0) { SceneManager.LoadScene(0); return; }
                if (Shots != null) Window.RequestScreenshot($"{Shots}-{Visit}.png");
                if (Visit == 1) SceneManager.LoadScene("away"); else Engine.Current.RequestQuit();
            }
        }
    }

    sealed class InputCounter : Component
    {
        public static int Clicks, Taps, Presses;
        int _frames;
        protected override void Update()
        {
            if (Platform.Input.Input.GetKeyDown(Platform.Input.Key.F3)) Taps++;
            if (Platform.Input.Input.GetMouseButtonDown(Platform.Input.MouseButton.Left)) Presses++;
            if (++_frames == 5) { Console.WriteLine("ready"); Console.Out.Flush(); }
            // Q held over a few frames ends the run (the test's last step, long enough to be seen anyway).
            if (Platform.Input.Input.GetKey(Platform.Input.Key.Q)) Engine.Current.RequestQuit();
            System.Threading.Thread.Sleep(200);
        }
    }

    sealed class Drive : Component
    {
        protected override void Update() => Transform.Position += Transform.Forward * (6f * Time.DeltaTime);
    }
}
