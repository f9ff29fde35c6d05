/*
 * Checks how the simulated ad network's settings file turns into a decision for one request. Parse
 * reads the text directly, while Load takes a path and an error callback and falls back to the
 * defaults when the file is bad. Decide then answers for a format and a unit, setting by setting.
 * The last test goes through the engine, where the settings are read by way of AdsRuntime.
 */
using Platform.Services.Ads;
using Platform.Core;

namespace Platform.Tests.Ads;

public class AdNetworkConfigTests
{
    const string Real = "ca-app-pub-1111111111111111/2222222222";

    /// <summary>
    /// The two unit entries play different parts: the first overrides its format's settings for an
    /// ordinary unit, the second names a published test unit.
    /// </summary>
    const string File1 = """
        { "latencySeconds": 0.5,
          "formats": { "interstitial": { "fill": false, "error": "No fill." },
                       "rewarded": { "latencySeconds": 2.0, "openError": "Video failed." } },
          "units":   { "ca-app-pub-1111111111111111/2222222222": { "fill": true, "latencySeconds": 0.2 },
                       "ca-app-pub-3940256099942544/5224354917": { "fill": false, "error": "Test unit off." } },
          "paid":    { "valueMicros": 1250, "currency": "USD" } }
        """;

    /// <summary>
    /// Settings fall through one at a time. Interstitial "other" takes its fill from the format but
    /// its latency, 0.5, from the top level. The named rewarded test unit takes its fill from its
    /// own entry and skips the format, so it gets latency 0.5 instead of 2.0 and no open error.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Banner, "other", true, 0.5, null)]
    [InlineData(AdFormat.Interstitial, "other", false, 0.5, null)]
    // a unit's entry wins over its format's
    [InlineData(AdFormat.Interstitial, Real, true, 0.2, null)]
    [InlineData(AdFormat.Rewarded, "other", true, 2.0, "Video failed.")]
    // the published test units ignore format settings; only an entry naming them changes them
    [InlineData(AdFormat.Interstitial, TestUnits.Interstitial, true, 0.5, null)]
    [InlineData(AdFormat.Rewarded, TestUnits.Rewarded, false, 0.5, null)]
    public void A_request_is_decided_by_its_unit_then_its_format_then_the_defaults(AdFormat f, string unit, bool fill, double latency, string openError)
    {
        var c = AdNetworkConfig.Parse(File1);
        var d = c.Decide(f, unit);
        Assert.Equal(fill, d.Fill);
        Assert.Equal(latency, d.Latency, 6);
        Assert.Equal(openError, d.OpenError);
        Assert.Equal(1250, d.ValueMicros);
    }

    [Fact]
    public void Without_a_file_everything_fills_after_one_second()
    {
        // A null path means that no file was asked for, which is not an error; the callback throws
        // to prove it is not called.
        var d = AdNetworkConfig.Load(null, _ => throw new Exception("no error expected")).Decide(AdFormat.AppOpen, "x");
        Assert.True(d.Fill);
        Assert.Equal(1.0, d.Latency);
    }

    /// <summary>
    /// The rows cover broken syntax, a wrong root type, wrong value types, a negative latency,
    /// unknown names, a fraction where a whole number is needed, an empty file and a missing one.
    /// One bad entry is enough to drop the file as a whole.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "latencySeconds": "fast" }""")]
    [InlineData("""{ "latencySeconds": -1 }""")]
    [InlineData("""{ "formats": { "video": { "fill": false } } }""")]
    [InlineData("""{ "formats": { "banner": { "fill": "no" } } }""")]
    [InlineData("""{ "units": { "u": { "colour": 1 } } }""")]
    [InlineData("""{ "paid": { "valueMicros": 1.5 } }""")]
    [InlineData("")]
    [InlineData(null)] // the file is missing
    public void A_bad_file_gives_one_error_line_and_the_defaults(string content)
    {
        var dir = Directory.CreateTempSubdirectory("wh-adcfg").FullName;
        var path = Path.Combine(dir, "ads.json");
        if (content != null) File.WriteAllText(path, content);
        var errors = new List<string>();
        var c = AdNetworkConfig.Load(path, errors.Add);
        Assert.Single(errors);
        Assert.Contains(path, errors[0]);
        // Parser messages may span lines, but the report has to stay on one.
        Assert.DoesNotContain('\n', errors[0]);
        var d = c.Decide(AdFormat.Banner, "u");
        Assert.True(d.Fill);
        Assert.Equal(1.0, d.Latency);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_bad_file_on_the_command_line_does_not_stop_the_engine()
    {
        var path = Path.Combine(Path.GetTempPath(), $"wh-bad-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, "{ \"formats\": 3 }");
        using var e = new Engine(new EngineOptions { AdsConfigPath = path });
        // Marked after the engine is built, so the error found below was logged when
        // AdsRuntime.Current was read, not during construction.
        long mark = Log.LastSeq;
        var rt = AdsRuntime.Current;
        var lines = Log.Since(mark);
        Assert.Single(lines, l => l.Level == LogLevel.Error && l.Message.Contains("ignored"));
        Assert.True(rt.Network.Decide(AdFormat.Interstitial, "x").Fill);
        File.Delete(path);
    }
}
