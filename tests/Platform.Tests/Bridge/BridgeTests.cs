using Platform.Services.Bridge;
using Platform.Core;

namespace Platform.Tests.Bridge;

public class BridgeTests
{
    [Theory]
    [InlineData(RuntimePlatform.Linux, "ANRSupervisor")]
    [InlineData(RuntimePlatform.IPhonePlayer, "ANRSupervisor")]
    [InlineData(RuntimePlatform.OSXEditor, null)]   // null: the plugin's process-executer class
    [InlineData(RuntimePlatform.Linux, null)]
    public void Off_android_no_java_class_is_found(RuntimePlatform platform, string className)
    {
        // An attribute can hold only constants, so null in a row is exchanged here for the
        // plugin's class name.
        className ??= AnrPlugin.DefaultProcessExecuterClass;
        using var e = new Engine(new EngineOptions { Platform = platform });
        var ex = Assert.Throws<JavaBridgeException>(() => new JavaClass(className));
        Assert.Contains(className, ex.Message);
        Assert.Null(e.GetSystem<AnrPlugin>()); // nothing of the plugin was made
    }

    [Fact]
    public void On_android_the_plugin_classes_are_found_and_anything_else_is_not()
    {
        using var e = new Engine(new EngineOptions { Platform = RuntimePlatform.Android });
        var supervisor = new JavaClass("ANRSupervisor");
        var executer = new JavaClass(AnrPlugin.ProcessExecuterClass);
        Assert.Throws<JavaBridgeException>(() => new JavaClass("com.example.Missing"));
        // The class exists but has no such method, which gives the same exception type as an
        // unknown class.
        Assert.Throws<JavaBridgeException>(() => supervisor.CallStatic("explode"));
        // Starting before creating is a failure of the call, reported as one.
        Assert.Throws<JavaBridgeException>(() => supervisor.CallStatic("start"));
        Assert.Throws<JavaBridgeException>(() => executer.CallStatic("start"));

        supervisor.CallStatic("create");
        supervisor.CallStatic("start");
        // The plugin reached through the engine is the one the static Java calls acted on, so its
        // state shows their effect.
        var plugin = AnrPlugin.For(e);
        Assert.True(plugin.Watchdog.Running);
        supervisor.CallStatic("stop");
        Assert.False(plugin.Watchdog.Running);
        supervisor.CallStatic("stop"); // a stop without a start passes through

        executer.CallStatic("create");
        executer.CallStatic("start");
        Assert.True(plugin.Handler.Running);
    }

    [Fact]
    public void The_process_executer_name_is_a_setting()
    {
        using var e = new Engine(new EngineOptions { Platform = RuntimePlatform.Android });
        // Set after the engine is made, because making one puts the default name back, as the end
        // of this test checks. While the new name holds, the default one is no longer found.
        AnrPlugin.ProcessExecuterClass = "org.studio.anr.Runner";
        new JavaClass("org.studio.anr.Runner").CallStatic("create");
        Assert.Throws<JavaBridgeException>(() => new JavaClass(AnrPlugin.DefaultProcessExecuterClass));
        using var next = new Engine(new EngineOptions { Platform = RuntimePlatform.Android });
        Assert.Equal(AnrPlugin.DefaultProcessExecuterClass, AnrPlugin.ProcessExecuterClass);
    }

    [Fact]
    public void A_class_registered_for_the_run_is_callable_and_its_failures_come_back_as_bridge_errors()
    {
        using var e = new Engine(new EngineOptions { Platform = RuntimePlatform.Android });
        int calls = 0;
        // Registration belongs to the current run: the next engine, made at the end of the test,
        // no longer finds the class.
        JavaLayer.Register(new JavaClassDefinition("com.studio.Probe", new Dictionary<string, Action>
        {
            ["ping"] = () => calls++,
            ["fail"] = () => throw new InvalidOperationException("boom"),
        }));
        var probe = new JavaClass("com.studio.Probe");
        probe.CallStatic("ping");
        Assert.Equal(1, calls);
        // The action's own exception does not come through as it is; the caller gets a bridge
        // error that carries its text.
        var ex = Assert.Throws<JavaBridgeException>(() => probe.CallStatic("fail"));
        Assert.Contains("boom", ex.Message);
        using var next = new Engine(new EngineOptions { Platform = RuntimePlatform.Android });
        Assert.Throws<JavaBridgeException>(() => new JavaClass("com.studio.Probe"));
    }
}

/// <summary>
/// Feeds the watchdog a frame number and a clock the test sets by hand, so a stall of several
/// seconds takes no real time and the limit can be met exactly.
/// </summary>
public class AnrWatchdogTests
{
    sealed class FakeMainThread
    {
        public int Frame;
        public double Now;
    }

    static (AnrWatchdog dog, FakeMainThread main, List<string> reports) Make()
    {
        var main = new FakeMainThread();
        var reports = new List<string>();
        // The lambdas read the fields at each poll, so changing main is all it takes to move the
        // watchdog's view of the game.
        var dog = new AnrWatchdog(() => main.Frame, () => main.Now, reports.Add);
        return (dog, main, reports);
    }

    [Fact]
    public void A_main_thread_stuck_for_five_seconds_is_reported_once_per_stall()
    {
        using var e = new Engine();
        var (dog, main, reports) = Make();
        for (int i = 1; i <= 100; i++) { main.Frame = i; main.Now = i * 0.1; Assert.False(dog.Poll()); } // healthy frames
        // The last healthy poll was at 10.0 s with frame 100. At 14.9 s the frame is 4.9 s old and
        // passes; at 15.0 s it reaches the limit, which itself counts as a stall.
        main.Now += 4.9;
        Assert.False(dog.Poll());
        main.Now += 0.1;
        Assert.True(dog.Poll());
        main.Now += 10;
        Assert.False(dog.Poll()); // still the same stall
        var line = Assert.Single(Log.Since(0), l => l.Level == LogLevel.Error);
        Assert.Equal("ANRSupervisor: main thread has not finished a frame for 5.0 s (stuck after frame 100)", line.Message);
        Assert.Single(reports);

        main.Frame++; // it recovered
        // This poll sees the new frame, which ends the old stall and restarts the count from the
        // present time. Without it the poll six seconds later would be the first to notice the
        // frame and would report nothing.
        Assert.False(dog.Poll());
        main.Now += 6;
        Assert.True(dog.Poll()); // and stalled again
        Assert.Equal(2, dog.StallsReported);
    }

    [Fact]
    public void Starting_after_a_quiet_time_watches_from_the_start_not_from_the_last_frame()
    {
        using var e = new Engine();
        var (dog, main, _) = Make();
        main.Now = 100; // no frames for a long while before anybody watched
        // Start takes the present time, 100, as its base. Measured from time zero the first poll
        // would already report a stall; from 100 the limit falls at 105.
        dog.Start();
        // The finally block ends the watch even when an assertion fails, so it does not run on
        // into other tests.
        try
        {
            Assert.False(dog.Poll());
            main.Now = 105;
            Assert.True(dog.Poll());
        }
        finally { dog.Stop(); }
        Assert.False(dog.Running);
    }

    [Fact]
    public void The_handler_thread_files_reports_in_the_data_directory()
    {
        var dir = Directory.CreateTempSubdirectory("wh-anr-").FullName;
        try
        {
            // The engine has its own inner block because the file is read only after the run is
            // closed; reading earlier could miss reports still waiting in the handler.
            using (var e = new Engine(new EngineOptions { Platform = RuntimePlatform.Android, DataDir = dir }))
            {
                var executer = new JavaClass(AnrPlugin.ProcessExecuterClass);
                executer.CallStatic("create");
                executer.CallStatic("start");
                AnrPlugin.For(e).Handler.Post("stall one");
                AnrPlugin.For(e).Handler.Post("stall two");
            } // closing the run drains the handler
            // One line for each report, in the order they were posted.
            Assert.Equal(new[] { "stall one", "stall two" }, File.ReadAllLines(Path.Combine(dir, "logs", "anr.log")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
