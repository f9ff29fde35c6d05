using System.Diagnostics;
using Raylib_cs;
using Tests.Shared;

namespace Platform.Tests.Rendering;

/// <summary>
/// Opens a real window under a virtual X server, renders the sample's check scene (lit textured boxes,
/// a panel with a title, a button) and reads the screenshot back: colours must be where the scene puts them.
/// </summary>
[Collection(ChildProcessRuns.Windows)]
public class WindowTests
{
    static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "WreckingHour.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    static string SampleDll()
    {
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(RepoRoot(), "samples", "RenderSample", "bin", config, "net10.0", "RenderSample.dll");
        Assert.True(File.Exists(dll), $"the sample is not built: {dll}");
        return dll;
    }

    /// <summary>The sample in a window on a virtual X server started for this run alone (1280x720).</summary>
    static (int code, string output) RunWindowed(params string[] args)
    {
        Assert.True(VirtualDisplay.Available, VirtualDisplay.Missing);
        using var display = VirtualDisplay.Start();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(SampleDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(display.Use(psi))!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        // Only a guard against a hang: on a machine running several suites at once a window's frames come slowly.
        if (!p.WaitForExit(600_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, outTask.Result + errTask.Result);
    }

    [Fact]
    public unsafe void The_check_scene_shows_sky_lit_boxes_on_the_correct_sides_a_panel_with_text_the_button_a_label_the_overlay_and_a_soft_spot()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"wh-window-{Environment.ProcessId}.png");
        File.Delete(shot);
        var (code, output) = RunWindowed("--scene", "check", "--screenshot", shot, "--at", "1.5");
        Assert.True(code == 0, $"sample exited {code}: {output}");
        Assert.True(File.Exists(shot), $"no screenshot: {output}");

        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            (int r, int g, int b) At(int x, int y) { var c = Raylib.GetImageColor(img, x, y); return (c.R, c.G, c.B); }
            int Sum((int r, int g, int b) c) => c.r + c.g + c.b;

            var sky = At(1000, 60);
            Assert.True(sky.b > sky.r + 20 && sky.b > 150, $"sky at (1000,60) is {sky}");

            // +X is on screen right: the red box is right of centre, the blue one left.
            var right = At(870, 360);
            Assert.True(right.r > right.g + 50 && right.r > right.b + 50, $"red box at (870,360) is {right}");
            var left = At(410, 360);
            Assert.True(left.b > left.r + 30, $"blue box at (410,360) is {left}");

            // Lit: the red box's face toward the sun is brighter than its shaded side face.
            var side = At(780, 360);
            Assert.True(Sum(right) > Sum(side) + 40, $"front {right} should be brighter than side {side}");

            // Textured: brick courses vary along a column of the front face.
            var column = Enumerable.Range(320, 80).Select(y => Sum(At(880, y))).ToArray();
            Assert.True(column.Max() - column.Min() > 60, $"front face looks flat: {column.Min()}..{column.Max()}");

            var button = At(500, 600);
            Assert.True(button.g > button.r + 60 && button.g > button.b + 60, $"button at (500,600) is {button}");

            var panel = At(60, 60);
            Assert.True(Sum(panel) < 240 && panel.b > panel.r, $"panel at (60,60) is {panel}");
            int white = 0;
            for (int y = 80; y < 170; y++)
                for (int x = 60; x < 380; x++)
                {
                    var c = At(x, y);
                    if (c.r > 200 && c.g > 200 && c.b > 200) white++;
                }
            Assert.True(white > 400, $"the title's letters should be white on the panel ({white} white pixels)");

            // The overlay hook draws last, over the button.
            var overlay = At(775, 615);
            Assert.True(overlay.r > 230 && overlay.b > 230 && overlay.g < 30, $"overlay square at (775,615) is {overlay}");
            // The immediate-mode label is drawn (yellow letters on the grass at 900,600).
            int yellow = 0;
            for (int y = 600; y < 660; y++)
                for (int x = 900; x < 1040; x++)
                {
                    var c = At(x, y);
                    if (c.r > 220 && c.g > 190 && c.b < 80) yellow++;
                }
            Assert.True(yellow > 150, $"the label's letters should be yellow ({yellow} yellow pixels)");

            // The particle in the sky is a soft round spot: white in its middle, between white and sky half
            // way out, and at the corners of its square quad (outside the circle) the sky untouched.
            var middle = At(703, 203);
            Assert.True(Sum(middle) > 720, $"the spot's middle at (703,203) is {middle}");
            foreach (var (x, y) in new[] { (733, 203), (673, 203), (703, 233), (703, 173) })
            {
                int half = Sum(At(x, y)), beside = Sum(At(1000, y));
                Assert.True(half > beside + 30 && half < Sum(middle) - 30, $"half way out at ({x},{y}) the spot is {At(x, y)} (sky {At(1000, y)})");
            }
            foreach (var (x, y) in new[] { (748, 248), (658, 248), (748, 158), (658, 158) })
                Assert.True(Math.Abs(Sum(At(x, y)) - Sum(At(1000, y))) < 15, $"the quad's corner at ({x},{y}) is {At(x, y)}, the sky beside it {At(1000, y)}");
        }
        finally
        {
            Raylib.UnloadImage(img);
            File.Delete(shot);
        }
    }

    [Fact]
    public void Meshes_kept_by_a_cache_draw_the_same_when_a_scene_comes_back_after_one_that_did_not_draw_them()
    {
        // The window lets go of the GPU copies of meshes a scene did not draw; the second visit uploads them again.
        var prefix = Path.Combine(Path.GetTempPath(), $"wh-reload-{Environment.ProcessId}");
        string first = prefix + "-1.png", second = prefix + "-2.png";
        File.Delete(first); File.Delete(second);
        var (code, output) = RunWindowed("--scene", "reload", "--shots", prefix, "--seconds", "120");
        try
        {
            Assert.True(code == 0, $"sample exited {code}: {output}");
            Assert.True(File.Exists(first) && File.Exists(second), $"pictures missing: {output}");
            var a = Raylib.LoadImage(first);
            var b = Raylib.LoadImage(second);
            try
            {
                Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
                var red = Raylib.GetImageColor(a, 870, 360);
                Assert.True(red.R > red.G + 50 && red.R > red.B + 50, $"the red box is not where the first picture should show it: {red.R},{red.G},{red.B}");
                int differ = 0;
                for (int y = 0; y < a.Height; y++)
                    for (int x = 0; x < a.Width; x++)
                    {
                        var p = Raylib.GetImageColor(a, x, y);
                        var q = Raylib.GetImageColor(b, x, y);
                        if (p.R != q.R || p.G != q.G || p.B != q.B) differ++;
                    }
                Assert.True(differ == 0, $"{differ} pixels differ between the first visit and the second");
            }
            finally { Raylib.UnloadImage(a); Raylib.UnloadImage(b); }
        }
        finally { File.Delete(first); File.Delete(second); }
    }

    [Fact]
    public void Behind_a_full_window_dimmer_the_world_is_drawn_once_and_its_picture_shows_the_same_scene_darkened()
    {
        string Shot(string scene, out string output)
        {
            var shot = Path.Combine(Path.GetTempPath(), $"wh-window-{scene}-{Environment.ProcessId}.png");
            File.Delete(shot);
            int code;
            (code, output) = RunWindowed("--scene", scene, "--screenshot", shot, "--at", "1.5");
            Assert.True(code == 0 && File.Exists(shot), $"sample exited {code}: {output}");
            return shot;
        }
        var plainShot = Shot("check", out _);
        var dimShot = Shot("dimmed", out var dimOut);

        // The dimmer is up from the first frame: one pass into the held picture, every frame after reuses it.
        var m = System.Text.RegularExpressions.Regex.Match(dimOut, @"world passes (\d+), frames behind a dimmer (\d+)");
        Assert.True(m.Success, dimOut);
        Assert.Equal(1, int.Parse(m.Groups[1].Value));
        // Several frames, however slowly a busy machine draws them (the shot is taken after 1.5 s of real
        // time: three suites at once have drawn only 11 frames by then), all from that one pass.
        Assert.True(int.Parse(m.Groups[2].Value) >= 3, $"too few frames behind the dimmer: {m.Value}");

        // Text changing every frame on the dialog costs no new picture; text changing under the dimmer
        // takes a few, then draws live over a picture of the world alone.
        Shot("dimmed-busy", out var busyOut);
        var busy = System.Text.RegularExpressions.Regex.Match(busyOut, @"world passes (\d+), frames behind a dimmer (\d+)");
        Assert.True(busy.Success, busyOut);
        Assert.True(int.Parse(busy.Groups[2].Value) >= 3, $"too few frames behind the dimmer: {busy.Value}");
        Assert.InRange(int.Parse(busy.Groups[1].Value), 2, 4);

        var plain = Raylib.LoadImage(plainShot);
        var dim = Raylib.LoadImage(dimShot);
        try
        {
            // Sky, both boxes, the button and the panel: each the plain scene's colour at half strength,
            // so the held picture is neither flipped, nor shifted, nor blended twice.
            foreach (var (x, y) in new[] { (1000, 60), (870, 360), (410, 360), (500, 600), (60, 60), (640, 700) })
            {
                var a = Raylib.GetImageColor(plain, x, y);
                var b = Raylib.GetImageColor(dim, x, y);
                foreach (var (pa, pb) in new[] { (a.R, b.R), (a.G, b.G), (a.B, b.B) })
                    Assert.True(Math.Abs(pa / 2.0 - pb) <= 6, $"at ({x},{y}) the dimmed scene is {b}, the plain one {a}");
            }
        }
        finally
        {
            Raylib.UnloadImage(plain);
            Raylib.UnloadImage(dim);
            File.Delete(plainShot);
            File.Delete(dimShot);
        }
    }

    [Fact]
    public void A_click_a_key_tap_and_Enter_on_a_focused_button_each_count_once_in_a_real_window()
    {
        Assert.True(VirtualDisplay.Available, VirtualDisplay.Missing);
        using var display = VirtualDisplay.Start();
        // The sample's input scene spends a fifth of a second in every frame, so xdotool's press and
        // release (sent back to back) arrive between two of the window's polls.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { SampleDll(), "--scene", "input", "--seconds", "90" }) psi.ArgumentList.Add(a);
        using var sample = Process.Start(display.Use(psi))!;
        var output = new System.Text.StringBuilder();
        var ready = new TaskCompletionSource();
        sample.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data == "ready") ready.TrySetResult();
        };
        sample.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        sample.BeginOutputReadLine();
        sample.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Task.Wait(60_000), $"the sample never got ready: {output}");
            void Xdotool(params string[] args)
            {
                var x = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
                foreach (var a in args) x.ArgumentList.Add(a);
                using var p = Process.Start(display.Use(x))!;
                Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
            }
            try { Xdotool("mousemove", "640", "360"); }
            catch (System.ComponentModel.Win32Exception) { Assert.Fail("xdotool is missing: .ci/run installs it (apt package xdotool)"); }
            Thread.Sleep(600);
            for (int i = 0; i < 3; i++)
            {
                Xdotool("click", "1"); Thread.Sleep(600);
                Xdotool("key", "F3"); Thread.Sleep(600);
            }
            // From the keyboard: Tab puts the focus on the button, then Enter on the main keyboard and the
            // keypad's Enter each press it once.
            Xdotool("key", "Tab"); Thread.Sleep(600);
            Xdotool("key", "Return"); Thread.Sleep(600);
            Xdotool("key", "KP_Enter"); Thread.Sleep(600);
            // Q held over a few frames ends the run.
            Xdotool("keydown", "q"); Thread.Sleep(1000); Xdotool("keyup", "q");
            Assert.True(sample.WaitForExit(60_000), $"the sample did not end: {output}");
            sample.WaitForExit();
            lock (output) Assert.Contains("button clicks 5, F3 taps 3, left presses 3", output.ToString());
        }
        finally { if (!sample.HasExited) sample.Kill(true); }
    }

    /// <summary>
    /// The X server dies under a windowed run: before the window's first connection, while the window
    /// library sets up GL on it (the moment the run's GL library is loaded, and a few moments after) and
    /// once the window is up. Wherever that falls, the run ends by itself with exactly one line, the
    /// game's own, and exit code 2: never a signal, never Xlib's own lines.
    /// </summary>
    [Fact]
    public void A_display_that_dies_while_the_window_opens_or_once_it_is_up_ends_the_run_with_one_line_and_exit_code_2()
    {
        Assert.True(VirtualDisplay.Available, VirtualDisplay.Missing);
        // null: kill the server before the run starts; otherwise milliseconds after GL is loaded.
        int?[] moments = { null, 0, 1, 3, 6, 10, 20, 40, 80, 160, 3000 };
        var outcomes = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(moments, new ParallelOptions { MaxDegreeOfParallelism = 4 }, after =>
        {
            using var display = VirtualDisplay.Start();
            if (after == null) display.Kill();
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { SampleDll(), "--seconds", "60" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(display.Use(psi))!;
            var outTask = p.StandardOutput.ReadToEndAsync();
            var errTask = p.StandardError.ReadToEndAsync();
            if (after != null)
            {
                // GL comes in with the window's first GL call: the window library is on the display by then.
                var maps = $"/proc/{p.Id}/maps";
                bool Loaded() { try { return File.ReadAllText(maps).Contains("libGL"); } catch (IOException) { return false; } }
                while (!p.HasExited && !Loaded()) Thread.Sleep(1);
                if (after > 0) Thread.Sleep(after.Value);
                display.Kill();
            }
            if (!p.WaitForExit(600_000)) { p.Kill(true); outcomes.Add($"{after}: hung"); return; }
            p.WaitForExit();
            var err = errTask.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            string[] ours =
            {
                "No display found: run with --headless",
                $"The window could not be opened: the display {display.Name} went away or its graphics driver failed; run with --headless",
                $"The display {display.Name} went away: the game has stopped",
            };
            bool ok = p.ExitCode == 2 && err.Length == 1 && ours.Contains(err[0]) && !outTask.Result.Contains("XIO") && !outTask.Result.Contains("GLFW");
            outcomes.Add($"{(ok ? "ok" : "WRONG")} {after?.ToString() ?? "before"}: exit {p.ExitCode}, stderr [{string.Join(" | ", err)}], stdout [{outTask.Result.Trim()}]");
        });
        Assert.All(outcomes, o => Assert.StartsWith("ok ", o));
    }

    [Fact]
    public void Without_a_display_a_windowed_run_prints_one_line_and_exits_with_code_2()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(SampleDll());
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(60_000);
        Assert.Equal(2, p.ExitCode);
        Assert.Equal("No display found: run with --headless", err.Trim());
    }
}
