/*
 * Runs FirebaseManager inside a real Engine and checks its static flags, its two ad switches and
 * the log lines it writes. Each test builds a Run, which writes a JSON file that plays the remote
 * server, boots a Splash scene that creates the manager, and then ticks frame by frame. A test
 * changes the outside world between ticks, by flipping Run.Online or rewriting the server file,
 * and the manager has to notice on its own. Results arrive some frames after a request, so
 * assertions made after one frame see work still out, and those after 60 see it finished.
 */
using Platform.Services.Analytics;
using Platform.Core;
using WreckingHour.Services;
using WreckingHour.Scenes;

namespace Game.Tests.Services;

public class FirebaseManagerTests
{
    /// <summary>A run whose first scene holds the manager, with its own data directory and network switch.</summary>
    sealed class Run : IDisposable
    {
        public readonly string Dir = Directory.CreateTempSubdirectory("wh-firebase-").FullName;
        public readonly Engine Engine;
        public bool Online;
        /// <summary>
        /// Rewriting this file in the middle of a test changes what the next fetch returns; a fetch
        /// already finished is not affected.
        /// </summary>
        public string ServerFile => Path.Combine(Dir, "remote-config.json");

        /// <summary>
        /// The server file and the network probe must be in place before Boot, because the manager
        /// starts with the first scene. A null server writes no file. The scene switches are the
        /// values the manager holds until a fetch replaces them.
        /// </summary>
        public Run(string server, bool online = true, bool sceneAdmob = false, bool sceneMenu = false)
        {
            Online = online;
            if (server != null) File.WriteAllText(ServerFile, server);
            Engine = new Engine(new EngineOptions { DataDir = Dir });
            // The lambda reads Online at each call, so a later change to the property reaches the
            // device without a new probe.
            Engine.Device.NetworkProbe = () => Online;
            Engine.Scenes.Add("Splash", () =>
            {
                var m = FirebaseSetup.Create().GetComponent<FirebaseManager>();
                m.admobAds = sceneAdmob;
                m.mainMenuAds = sceneMenu;
            });
            Engine.Scenes.Add("Other", () => { });
            Engine.Boot();
        }

        public FirebaseManager M => FirebaseManager.Instance;
        public void Frames(int n) { for (int i = 0; i < n; i++) Engine.Tick(); }
        public List<string> Info() => Log.Since(0).Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToList();
        public List<string> Errors() => Log.Since(0).Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

        /// <summary>
        /// The engine goes first, then the pooled SQLite connections, which would otherwise keep
        /// files in Dir open. A directory that still can't be deleted is left behind rather than
        /// failing the test.
        /// </summary>
        public void Dispose()
        {
            Engine.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(Dir, true); } catch { }
        }
    }

    /// <summary>
    /// The values argument is pasted in as raw JSON members, so callers supply the quotes around
    /// keys and text themselves. The latency keeps answers out for more than one frame.
    /// </summary>
    static string Server(string fetch = "success", string values = "\"admobAds\": true, \"mainMenuAds\": true", string deps = "Available") =>
        $"{{ \"values\": {{ {values} }}, \"dependencies\": \"{deps}\", \"fetch\": \"{fetch}\", \"throttledUntil\": \"2027-01-01T12:00:00\", \"latencySeconds\": 0.3 }}";

    /// <summary>
    /// The initialised line comes after the fetch has begun but before its outcome, so it says
    /// nothing about whether values arrived.
    /// </summary>
    static readonly string[] Initialisation = { "Remote-Config Ready!", "Fetching Remote-Config Data...", "Firebase Successfully Initialized..." };

    [Fact]
    public void A_server_that_turns_ads_off_is_read_after_the_fetch_and_an_absent_key_reads_true()
    {
        // Both scene switches start opposite to the expected result: admobAds goes from true to
        // the server's false, and mainMenuAds from false to true because its key is absent.
        // Neither assertion can pass on a leftover value.
        using var r = new Run(Server(values: "\"admobAds\": false"), sceneAdmob: true, sceneMenu: false);
        r.Frames(1);
        Assert.Same(r.M, FirebaseManager.Instance);
        Assert.False(FirebaseManager.isInitialized); // the check is still out
        r.Frames(60);
        Assert.True(FirebaseManager.isInitialized);
        Assert.True(FirebaseManager.isVariablesFetched);
        Assert.False(r.M.admobAds);
        Assert.True(r.M.mainMenuAds);
        // The "False" and "True" lines are the fetched admobAds and mainMenuAds, in that order,
        // logged before the success line.
        Assert.Equal(Initialisation.Concat(new[] { "False", "True", "Fetched Successfully..." }), r.Info());
        Assert.Empty(r.Errors());
    }

    /// <summary>
    /// The second column is the one line expected after the initialisation lines; null means the
    /// outcome is silent, though the switches still turn on.
    /// </summary>
    [Theory]
    [InlineData("pending", "Latest Fetch Call Still Pending...")]
    [InlineData("throttled", "Fetch Throttled Until 01/01/2027 12:00:00")]
    [InlineData("error", "Fetch Failed For Unknown Reason...")]
    [InlineData("other", null)]
    public void A_fetch_that_does_not_succeed_turns_both_switches_on(string fetch, string line)
    {
        // The scene switches default to false here, so finding them true shows that the failure
        // path set them. Initialisation still counts as done, and only isVariablesFetched stays
        // false.
        using var r = new Run(Server(fetch));
        r.Frames(60);
        var expected = line == null ? Initialisation : Initialisation.Append(line);
        Assert.Equal(expected, r.Info());
        Assert.True(r.M.admobAds);
        Assert.True(r.M.mainMenuAds);
        Assert.True(FirebaseManager.isInitialized);
        Assert.False(FirebaseManager.isVariablesFetched);
    }

    [Fact]
    public void Unavailable_dependencies_are_one_error_line_and_no_fetch_until_the_network_returns()
    {
        using var r = new Run(Server(deps: "UnavailableUpdaterequired"));
        r.Frames(120);
        // Exactly one line after 120 frames also shows that the failed check is not repeated every
        // frame.
        Assert.Equal(new[] { "Could not resolve all Firebase dependencies: UnavailableUpdaterequired" }, r.Errors());
        Assert.Empty(r.Info());
        Assert.False(FirebaseManager.isInitialized);
        Assert.Equal(0, AnalyticsService.For(r.Engine).InFlight);
        Assert.False(r.M.admobAds); // the scene's values stand

        File.WriteAllText(r.ServerFile, Server());
        r.Frames(120);
        Assert.Empty(r.Info()); // no retry while the device stays online
        // The offline state has to last for a tick: the manager retries on the change from offline
        // to online, and flipping Online back without a frame between would show it no change.
        r.Online = false; r.Frames(1);
        r.Online = true; r.Frames(60);
        Assert.True(FirebaseManager.isVariablesFetched);
    }

    [Fact]
    public void Offline_at_launch_nothing_starts_and_the_first_online_frame_starts_it()
    {
        using var r = new Run(Server(values: "\"admobAds\": true, \"mainMenuAds\": true"), online: false);
        r.Frames(120);
        Assert.Empty(r.Info());
        Assert.False(r.M.admobAds);
        Assert.False(r.M.mainMenuAds);
        r.Online = true;
        r.Frames(1);
        Assert.Equal(1, AnalyticsService.For(r.Engine).InFlight); // the dependency check is out
        r.Frames(60);
        Assert.True(r.M.admobAds && r.M.mainMenuAds && FirebaseManager.isVariablesFetched);
    }

    [Fact]
    public void Losing_the_network_drops_the_flags_and_its_return_fetches_the_new_values()
    {
        using var r = new Run(Server(), sceneAdmob: true, sceneMenu: true);
        r.Frames(60);
        Assert.True(FirebaseManager.isVariablesFetched);
        r.Online = false;
        r.Frames(1);
        Assert.False(FirebaseManager.isInitialized || FirebaseManager.isVariablesFetched);
        Assert.True(r.M.admobAds); // going offline leaves the switches alone
        // The text "off" is expected to read as false, just like the JSON false beside it.
        File.WriteAllText(r.ServerFile, Server(values: "\"admobAds\": false, \"mainMenuAds\": \"off\""));
        // The Other scene creates no manager, so the later checks on r.M work only if the first
        // one survives the scene change.
        SceneManager.LoadScene("Other");
        r.Frames(30);
        r.Online = true;
        r.Frames(60);
        Assert.True(FirebaseManager.isVariablesFetched);
        Assert.False(r.M.admobAds);
        Assert.False(r.M.mainMenuAds);
        // One success line for each online period: two in all, with no extra fetch while the
        // network stays up.
        Assert.Equal(2, r.Info().Count(l => l == "Fetched Successfully..."));
    }

    [Fact]
    public void A_second_copy_destroys_itself_and_leaves_the_live_manager_as_it_was()
    {
        using var r = new Run(Server());
        r.Frames(60);
        var live = r.M;
        SceneManager.LoadScene("Splash"); // the first scene again: a second manager comes with it
        r.Frames(60);
        Assert.Same(live, FirebaseManager.Instance);
        // The duplicate must be gone from the scene, not just passed over by Instance; the single
        // ready line below shows that it never began its own initialisation.
        Assert.Single(Objects.FindObjectsOfType<FirebaseManager>());
        Assert.True(FirebaseManager.isInitialized && FirebaseManager.isVariablesFetched);
        Assert.Equal(1, r.Info().Count(l => l == "Remote-Config Ready!"));
    }

    [Fact]
    public void Custom_events_are_logged_and_recorded_under_their_name()
    {
        using var r = new Run(Server());
        r.Frames(1);
        // The parts are joined with underscores, so "cityMode", "Win" and 3 become cityMode_Win_3.
        // Only one frame has run, so events are accepted before initialisation has finished.
        r.M.LogCustomEvent("cityMode", "Win", 3);
        r.M.LogCustomEvent("Old_City_Level_Win_12");
        r.M.LogCustomEvent("not a valid name");
        var stored = AnalyticsService.For(r.Engine).Events.ReadAll().Select(e => e.Name);
        Assert.Equal(new[] { "cityMode_Win_3", "Old_City_Level_Win_12" }, stored);
        Assert.Contains("cityMode_Win_3", r.Info());
        Assert.Contains("not a valid name", r.Info()); // the game's own line is written whatever the service thinks
        // The single error belongs to the name with spaces, which is also the one missing from the
        // stored events.
        Assert.Single(r.Errors());
    }
}
