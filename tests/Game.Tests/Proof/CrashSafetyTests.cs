/*
 * Runs the built game as a child process that writes saved state without pause, kills it, then
 * opens the same store in this process and compares it with what the child said it had written.
 * The test starts the lanes in parallel. Each lane has its own data directory and random
 * generator, so lanes share only the root folder. Within a lane the kills follow one another on
 * one store, and the acknowledged values pile up, so a later kill must not lose an earlier run's
 * writes either. Failures are collected as text and asserted once at the end.
 */
#nullable disable
using System.Collections.Concurrent;
using System.Diagnostics;
using Platform.Core;

namespace Game.Tests.Proof;

/// <summary>
/// The built game killed with SIGKILL in the middle of saved-state writes, fifty times: every write it had
/// acknowledged is still there afterwards, and the store opens without being moved aside.
/// </summary>
[Collection(ChildProcessRuns.Crash)]
public class CrashSafetyTests
{
    const int Lanes = 5, KillsPerLane = 10;

    static Process StartChurn(string dataDir, string script)
    {
        // The dotnet that runs the tests is preferred; if the variable is unset or names no
        // existing file, "dotnet" is looked up on the PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "WreckingHour.dll"));
        foreach (var a in new[] { "--headless", "--data-dir", dataDir, "--script", script }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "wh-xdg-should-not-be-used");
        return Process.Start(psi);
    }

    /// <summary>Kill one lane's game KillsPerLane times; returns the failures found (empty when all held).</summary>
    static List<string> Lane(int lane, string root, int seed)
    {
        var failures = new List<string>();
        var rng = new Random(seed);
        var data = Path.Combine(root, $"lane{lane}");
        var acked = new Dictionary<string, string>();
        for (int run = 0; run < KillsPerLane; run++)
        {
            var script = Path.Combine(root, $"lane{lane}-run{run}.scn");
            File.WriteAllText(script, $"prefs-churn 1000000 l{lane}r{run}\n");
            // The upper bound is exclusive, so the kill comes after 1 to 2499 acknowledged writes.
            int killAfter = rng.Next(1, 2500);
            var lines = new ConcurrentQueue<string>();
            var enough = new ManualResetEventSlim();
            int count = 0;
            using var p = StartChurn(data, script);
            p.OutputDataReceived += (_, e) =>
            {
                // Data is null when the stream ends.
                if (e.Data == null || !e.Data.StartsWith("wrote ", StringComparison.Ordinal)) return;
                lines.Enqueue(e.Data);
                if (Interlocked.Increment(ref count) >= killAfter) enough.Set();
            };
            // Error output is read and dropped, because a full pipe would block the child.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!enough.Wait(30_000)) { failures.Add($"lane {lane} run {run}: only {count} writes in 30 s"); p.Kill(); p.WaitForExit(); continue; }
            // Somewhere inside the writes that follow: a short spin of random length, then the kill.
            var spin = Stopwatch.StartNew();
            double wait = rng.NextDouble() * 2.0;
            while (spin.Elapsed.TotalMilliseconds < wait) { }
            p.Kill(); // SIGKILL on Linux: no handler, no flush, no clean close
            // Without a timeout this also waits until the redirected output has been handled to
            // its end, so the queue is complete before it is read below.
            p.WaitForExit();
            foreach (var l in lines)
            {
                var w = l.Split(' ');
                // Lines come in the order written, so a key written twice keeps its last value.
                acked[w[1]] = w[2];
            }

            using var store = SqlitePrefsStore.InDataDir(data);
            if (!store.Persistent) { failures.Add($"lane {lane} run {run}: the store did not open"); continue; }
            var moved = Directory.GetFiles(data).Where(f => f.Contains(".corrupt-", StringComparison.Ordinal)).ToList();
            // A store moved aside ends the lane, since later checks would run against a fresh one.
            if (moved.Count > 0) { failures.Add($"lane {lane} run {run}: the store was moved aside ({Path.GetFileName(moved[0])})"); break; }
            var snap = store.Snapshot();
            int lost = 0;
            foreach (var (key, value) in acked)
            {
                // The first letter gives the type: "i7" needs the int 7, and a stored string "7"
                // fails. Only the first three losses of a run are listed.
                bool ok = snap.TryGetValue(key, out var v) && (value[0] == 'i' ? v is int i && "i" + i == value : v is string s && "s" + s == value);
                if (!ok && lost++ < 3) failures.Add($"lane {lane} run {run}: acknowledged {key}={value} is {(snap.ContainsKey(key) ? snap[key] : "missing")}");
            }
        }
        // Guards against a pass with next to nothing checked.
        if (acked.Count < KillsPerLane) failures.Add($"lane {lane}: only {acked.Count} acknowledged writes in all");
        return failures;
    }

    [Fact]
    public void Fifty_kills_during_saved_state_writes_lose_no_acknowledged_write_and_leave_the_store_clean()
    {
        var root = Directory.CreateTempSubdirectory("wh-crash-").FullName;
        try
        {
            var seed = Environment.TickCount;
            var results = new List<string>[Lanes];
            // Each lane fills only its own slot, so the array needs no lock.
            Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => results[lane] = Lane(lane, root, seed + lane));
            var all = results.SelectMany(r => r).ToList();
            Assert.True(all.Count == 0, $"seed {seed}:\n" + string.Join("\n", all));
        }
        finally { try { Directory.Delete(root, true); } catch { } }
    }
}
