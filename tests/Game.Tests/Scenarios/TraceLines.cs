namespace Game.Tests.Scenarios;

/// <summary>The trace lines a fresh run through the menus leaves in its log file, at their own levels.</summary>
internal static class TraceLines
{
    public static void AssertInLogFile(string dataDir)
    {
        // timestamp [level] fFRAME tTIME message
        var lines = File.ReadAllLines(Path.Combine(dataDir, "logs", Platform.Core.FileLogSink.FileName))
            .Select(l => l.Split(' ', 5)).Where(p => p.Length == 5).Select(p => (level: p[1], message: p[4])).ToList();
        foreach (var trace in new[] { "2", "1", "3", "5", "Completed Levels : 1" })
            Assert.Contains(("[error]", trace), lines);
        // The modern mode's count is the info half of the pair.
        Assert.Contains(("[info]", "Completed Levels : 1"), lines);
    }
}
