using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

public class ClipTests
{
    public static TheoryData<string, float, float> Lengths => new()
    {
        // name, shortest and longest length in seconds a sound of that kind should have
        { "pistol", 0.2f, 0.8f }, { "rifle", 0.2f, 0.8f }, { "shotgun", 0.4f, 1.2f }, { "sniper", 0.8f, 2.5f },
        { "bow", 0.3f, 1f }, { "grenade_launcher", 0.3f, 1.2f }, { "explosion", 1.5f, 4f },
        { "glass_break", 0.6f, 2.5f }, { "wood_break", 0.5f, 2f }, { "metal_break", 0.8f, 3f },
        { "footstep_concrete_1", 0.1f, 0.4f }, { "footstep_concrete_4", 0.1f, 0.4f },
        { "footstep_grass_1", 0.1f, 0.5f }, { "footstep_grass_4", 0.1f, 0.5f },
        { "click", 0.02f, 0.15f },
        { "npc_alert_1", 0.25f, 1.2f }, { "npc_alert_3", 0.25f, 1.2f }, { "npc_hurt_2", 0.2f, 1f },
        { "npc_ack_1", 0.3f, 1.2f }, { "npc_ack_3", 0.3f, 1.2f }, { "npc_taunt_1", 0.3f, 1.2f }, { "npc_taunt_2", 0.3f, 1.2f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Effect_is_audible_bounded_finite_and_starts_and_ends_at_zero(string name, float minSec, float maxSec)
    {
        var clip = Sounds.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(Synth.Rate, clip.SampleRate);
        Assert.InRange(clip.Length, minSec, maxSec);
        var s = clip.Samples.ToArray();
        Assert.All(s, x => Assert.True(float.IsFinite(x) && x >= -1f && x <= 1f, $"sample {x} out of range"));
        Assert.True(Rms(s, 0, s.Length) > 0.01, $"{name} is nearly silent");
        // Zero at both ends: starting or stopping it can't click.
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} ends at {s[0]}, {s[^1]}");
        // No DC parked in it (it would thump on every start and stop through the mixer).
        Assert.True(Math.Abs(s.Average(x => (double)x)) < 0.02, $"{name} has a DC offset");
    }

    [Fact]
    public void Every_registered_name_makes_a_clip_with_its_own_sound()
    {
        Assert.True(Sounds.Names.Count >= 31);
        var seen = new HashSet<string>();
        foreach (var n in Sounds.Names)
        {
            var c = Sounds.Get(n);
            Assert.Equal(n, c.Name);
            Assert.Same(c, Sounds.Get(n));  // made once, shared
            // Fingerprint a stretch of samples: no two names may be the same recording.
            Assert.True(seen.Add(string.Join(",", c.Samples.ToArray().Skip(2000).Take(64).Select(x => x.ToString("0.0000")))), $"{n} duplicates another clip");
        }
    }

    [Theory]
    [InlineData("footstep_concrete", 4)]
    [InlineData("footstep_grass", 4)]
    [InlineData("npc_alert", 3)]
    [InlineData("npc_hurt", 3)]
    [InlineData("npc_ack", 3)]
    [InlineData("npc_taunt", 2)]
    [InlineData("no_such_group", 0)]
    public void Groups_collect_their_numbered_variants(string group, int count)
    {
        var clips = Sounds.Group(group);
        Assert.Equal(count, clips.Length);
        Assert.All(clips, c => Assert.StartsWith(group + "_", c.Name));
    }

    [Fact]
    public void Aliases_reach_the_same_clip_and_an_unknown_name_logs_one_error()
    {
        using var e = new Engine();
        Assert.Same(Sounds.Get("rifle"), Sounds.Get("assault"));
        Assert.Same(Sounds.Get("explosion"), ClipLibrary.Get("EXPLOSION"));
        long before = Log.LastSeq;
        Assert.Null(Sounds.Get("kazoo"));
        var lines = Log.Since(before);
        Assert.Single(lines);
        Assert.Equal(LogLevel.Error, lines[0].Level);
        Assert.Contains("kazoo", lines[0].Message);
        // Asked again (every frame, say): no second line.
        for (int i = 0; i < 5; i++) Assert.Null(Sounds.Get("kazoo"));
        Assert.Single(Log.Since(before));
    }

    [Fact]
    public void Menu_music_is_sixteen_bars_and_joins_itself_without_a_seam()
    {
        var m = Sounds.Get("menu_music");
        Assert.True(m.Loopable);
        float expected = 16 * 4 * 60f / MusicRecipe.Bpm;
        Assert.InRange(m.Length, expected - 0.001f, expected + 0.001f);
        var s = m.Samples.ToArray();
        Assert.All(s, x => Assert.InRange(x, -1f, 1f));
        // It plays all the way through: no silent stretch of half a second anywhere.
        int win = Synth.Rate / 2;
        for (int i = 0; i + win <= s.Length; i += win / 2)
            Assert.True(Rms(s, i, win) > 0.02, $"quiet stretch at {i / (float)Synth.Rate:0.0}s");
        // The jump from the last sample to the first is no bigger than the music's own steps.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        float typical = steps[(int)(steps.Length * 0.999)];
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"seam {seam} vs 99.9th percentile step {typical}");
        // And it isn't seamless by being silent there: the join carries sound.
        Assert.True(Rms(s, s.Length - 2000, 2000) > 0.02 && Rms(s, 0, 2000) > 0.02);
    }

    [Fact]
    public void Footstep_variants_are_different_steps_not_copies()
    {
        foreach (var group in new[] { "footstep_concrete", "footstep_grass" })
        {
            var v = Sounds.Group(group);
            for (int a = 0; a < v.Length; a++)
                for (int b = a + 1; b < v.Length; b++)
                    Assert.True(Correlation(v[a].Samples.ToArray(), v[b].Samples.ToArray()) < 0.9, $"{v[a].Name} ~ {v[b].Name}");
        }
        // The two surfaces differ in colour: grass is brighter and softer than a heel on concrete.
        Assert.True(ZeroCrossRate(Sounds.Get("footstep_grass_1").Samples.ToArray()) > ZeroCrossRate(Sounds.Get("footstep_concrete_1").Samples.ToArray()));
    }

    [Fact]
    public void Shots_and_blasts_are_mastered_louder_than_footsteps_and_clicks()
    {
        string[] loud = { "pistol", "rifle", "shotgun", "sniper", "grenade_launcher", "explosion" };
        string[] soft = { "footstep_concrete_1", "footstep_grass_1", "click" };
        double quietestLoud = loud.Min(n => Loudest50ms(Sounds.Get(n).Samples.ToArray()));
        double loudestSoft = soft.Max(n => Loudest50ms(Sounds.Get(n).Samples.ToArray()));
        // A gun judged by its peak alone would be one thin spike; its loudest 50 ms must carry weight.
        Assert.True(quietestLoud > 0.25, $"quietest shot {quietestLoud:0.000}");
        Assert.True(quietestLoud > 1.5 * loudestSoft, $"{quietestLoud:0.000} vs {loudestSoft:0.000}");
    }

    static double Loudest50ms(float[] s)
    {
        int win = Synth.Rate / 20;
        double best = 0;
        for (int at = 0; at + win <= s.Length; at += win / 5) best = Math.Max(best, Rms(s, at, win));
        return best;
    }

    internal static double Rms(float[] s, int from, int count)
    {
        double acc = 0;
        for (int i = from; i < from + count; i++) acc += (double)s[i] * s[i];
        return Math.Sqrt(acc / count);
    }

    static double Correlation(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++) { ab += a[i] * b[i]; aa += a[i] * a[i]; bb += b[i] * b[i]; }
        return Math.Abs(ab) / Math.Sqrt(aa * bb + 1e-12);
    }

    static double ZeroCrossRate(float[] s)
    {
        int z = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i] >= 0) != (s[i - 1] >= 0)) z++;
        return z / (double)s.Length;
    }
}
