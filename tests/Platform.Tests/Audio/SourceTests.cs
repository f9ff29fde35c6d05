/*
 * Checks how an AudioSource turns play, loop, pitch, volume, position and stop into sound. Each
 * test installs the audio layer on a fresh engine, sets up a source and ticks frames to pass game
 * time. Tests of timing read IsPlaying and the mixer's voice count; tests of loudness render the
 * mixer into a buffer and compare samples. No sound device is involved, so the mixer is reached
 * through the static backend.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

public class SourceTests
{
    /// <summary>An engine with the audio layer plugged into its frame, as every run has it (headless: no device).</summary>
    static Engine Start()
    {
        var e = new Engine();
        AudioSystem.Install(e);
        return e;
    }

    /// <summary>
    /// Each sample has the same level instead of a wave, so a rendered sample is simply the level
    /// times the gain and can be compared with an exact number.
    /// </summary>
    static AudioClip Tone(float seconds, float level = 0.5f) =>
        new("tone", Synth.Rate, Enumerable.Repeat(level, Synth.Samples(seconds)).ToArray());

    static AudioSource MakeSource(string name = "src", Vector3? at = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at ?? Vector3.Zero;
        return go.AddComponent<AudioSource>();
    }

    static void RunSeconds(Engine e, float seconds)
    {
        // Rounds up to whole frames at 60 a second: 0.21 s becomes 13 frames.
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++) e.Tick();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]     // twice the speed: over in half the time
    [InlineData(0.5f)]
    public void One_shot_plays_for_the_clip_length_over_the_pitch_then_stops(float pitch)
    {
        using var e = Start();
        var s = MakeSource();
        s.Pitch = pitch;
        var clip = Tone(0.5f);
        s.PlayOneShot(clip);
        // At pitch 2 the half-second clip lasts 0.25 s: still playing after 0.2 s (12 frames),
        // over after 0.3 s (18 frames).
        float lasts = 0.5f / pitch;
        RunSeconds(e, lasts - 0.05f);
        Assert.True(s.IsPlaying);
        RunSeconds(e, 0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Loop_keeps_playing_one_shots_layer_over_it_and_stop_ends_both()
    {
        using var e = Start();
        var s = MakeSource();
        s.Clip = Tone(0.2f);
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Tone(5f));
        RunSeconds(e, 1f);   // five times the looped clip's length
        Assert.True(s.IsPlaying);
        var mixer = ((MixingBackend)AudioSource.Backend).Mixer;
        // One voice for the loop and one for the five-second one-shot, which outlasts the second
        // run so far.
        Assert.Equal(2, mixer.VoiceCount);
        s.Stop();
        Assert.False(s.IsPlaying);
        // IsPlaying turns false at once, but the voice count is checked only after a frame has
        // passed.
        e.Tick();
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Play_restarts_the_clip_and_a_plain_clip_ends_once_loop_is_off()
    {
        using var e = Start();
        var s = MakeSource();
        s.Clip = Tone(0.5f);
        s.Play();
        RunSeconds(e, 0.4f);
        s.Play();                   // from the top again
        // 0.8 s in all since the first Play, more than the clip's 0.5 s, so it can only be playing
        // because the second Play began again. Another 0.2 s makes 0.6 s from that restart, and it
        // ends.
        RunSeconds(e, 0.4f);
        Assert.True(s.IsPlaying);
        RunSeconds(e, 0.2f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, ((MixingBackend)AudioSource.Backend).Mixer.VoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_switching_the_object_off_stops_it()
    {
        using var e = Start();
        var go = new GameObject("music");
        // Switched off before the source is added, so the clip and PlayOnAwake are set by the time
        // the object first wakes.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Tone(1f);
        s.Loop = true;
        s.PlayOnAwake = true;
        Assert.False(s.IsPlaying);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        go.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_muted_source_keeps_playing_but_is_not_heard()
    {
        using var e = Start();
        var s = MakeSource();
        s.Clip = Tone(2f);
        s.Mute = true;
        s.Play();
        var (l, r) = Heard(e);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, l, 4);
        Assert.Equal(0f, r, 4);
        // The voice kept running while muted, so unmuting brings the sound back without another
        // Play.
        s.Mute = false;
        (l, r) = Heard(e);
        Assert.Equal(0.5f, l, 2);
        Assert.Equal(0.5f, r, 2);
    }

    [Theory]
    // distance from the listener -> share of the volume heard (min distance 1, max 10, linear)
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(5.5f, 0.5f)]
    [InlineData(7.75f, 0.25f)]
    [InlineData(10f, 0f)]
    [InlineData(25f, 0f)]
    public void Spatial_source_fades_linearly_to_silence_at_its_maximum_distance(float distance, float share)
    {
        using var e = Start();
        new GameObject("cam").AddComponent<AudioListener>();
        var s = MakeSource(at: new Vector3(0, 0, distance));   // straight ahead: no pan
        s.SpatialBlend = 1f;
        s.MaxDistance = 10f;
        // The share is (10 - distance) / (10 - 1), held between 0 and 1: at 5.5 that is 4.5 / 9 =
        // 0.5.
        s.MinDistance = 1f;
        s.DopplerLevel = 0f;
        s.Volume = 0.8f;
        s.Clip = Tone(2f, 0.5f);
        s.Play();
        var (l, r) = Heard(e);
        // Volume 0.8 times the tone's level 0.5 gives 0.4 at full share.
        Assert.Equal(0.4f * share, l, 2);
        Assert.Equal(0.4f * share, r, 2);
        // LoudnessAt knows only volume and distance, not the clip's samples, so the tone's 0.5 is
        // absent here.
        Assert.Equal(0.8f * share, s.LoudnessAt(Vector3.Zero), 4);
    }

    [Fact]
    public void Sources_pan_toward_the_side_of_the_listener_they_are_on()
    {
        using var e = Start();
        var cam = new GameObject("cam");
        cam.AddComponent<AudioListener>();
        var s = MakeSource(at: new Vector3(3, 0, 0));   // on the listener's right
        s.SpatialBlend = 1f;
        // Three units out of 50 cost little volume, so the near ear keeps more than 0.45 of the
        // 0.5 level.
        s.MaxDistance = 50f;
        s.DopplerLevel = 0f;
        s.Clip = Tone(2f, 0.5f);   // under the mixer's soft limit
        s.Loop = true;
        s.Play();
        var (l, r) = Heard(e);
        Assert.True(r > 0.45f && l < 0.02f, $"L {l} R {r}");
        cam.Transform.Rotation = Mathf.Euler(0, 180, 0);   // turn around: now it is on the left
        (l, r) = Heard(e);
        Assert.True(l > 0.45f && r < 0.02f, $"L {l} R {r}");
        // A flat source ignores where it is.
        s.SpatialBlend = 0f;
        (l, r) = Heard(e);
        Assert.Equal(l, r, 3);
        Assert.Equal(0.5f, l, 2);
    }

    [Fact]
    public void Without_a_listener_the_main_camera_hears()
    {
        using var e = Start();
        e.AddSystem(new Platform.Rendering.RenderingSystem());   // rendering tells the ears where the main camera is
        var cam = new GameObject("cam");
        cam.AddComponent<Platform.Rendering.Camera>();
        cam.Transform.Position = new Vector3(10, 0, 0);
        cam.Transform.Rotation = Mathf.Euler(0, 90, 0);   // facing +X: its right is -Z
        var s = MakeSource(at: new Vector3(10, 0, -4));
        s.SpatialBlend = 1f;
        s.MaxDistance = 8f;
        // The fade then starts at the listener itself: 4 of 8 units away leaves half of the 0.5
        // level.
        s.MinDistance = 0f;
        s.DopplerLevel = 0f;
        s.Clip = Tone(2f, 0.5f);
        s.Play();
        var (l, r) = Heard(e);
        Assert.True(l < 0.01f, $"L {l}");
        Assert.Equal(0.25f, r, 2);   // halfway to the maximum distance
    }

    [Fact]
    public void Stopping_fades_out_in_a_few_milliseconds_instead_of_cutting()
    {
        using var e = Start();
        var s = MakeSource();
        s.Clip = Tone(2f, 0.7f);
        s.Play();
        // Brings the voice to its full level first, so the fade has a known start at 0.7.
        Heard(e);
        s.Stop();
        var buf = new float[2 * 1024];
        ((MixingBackend)AudioSource.Backend).Mixer.Render(buf);
        Assert.True(buf[0] > 0.6f, "the fade starts from where the sound was");
        float maxStep = 0;
        // Left and right samples alternate, so a stride of two compares the left channel with
        // itself. A hard cut would show a step of 0.7; steps under 0.01 spread the fade over at
        // least 70 samples.
        for (int i = 2; i < buf.Length; i += 2) maxStep = MathF.Max(maxStep, MathF.Abs(buf[i] - buf[i - 2]));
        Assert.True(maxStep < 0.01f, $"step {maxStep}");
        Assert.Equal(0f, buf[^2]);
    }

    [Fact]
    public void Looped_music_runs_across_its_end_without_a_jump()
    {
        using var e = Start();
        var music = Sounds.Get("menu_music");
        var s = MakeSource();
        s.Clip = music;
        s.Loop = true;
        s.Play();
        var mixer = ((MixingBackend)AudioSource.Backend).Mixer;
        // Skip to just before the end, then render across the join.
        mixer.Advance((music.Samples.Length - 512) / (double)Synth.Rate);
        e.Tick();
        var buf = new float[2 * 2048];
        mixer.Render(buf);
        var steps = new List<float>();
        for (int i = 2; i < buf.Length; i += 2) steps.Add(MathF.Abs(buf[i] - buf[i - 2]));
        // The clip's own largest step is the measure: a join that jumps further than that would be
        // heard as a click. The small allowance covers rounding in the mixer.
        float largestElsewhere = 0;
        var m = music.Samples;
        for (int i = 1; i < m.Length; i++) largestElsewhere = MathF.Max(largestElsewhere, MathF.Abs(m[i] - m[i - 1]));
        Assert.True(steps.Max() <= largestElsewhere + 1e-4f);
        Assert.True(s.IsPlaying);
    }

    /// <summary>What the listener hears after a frame and 40 ms of mixing: the last left and right samples.</summary>
    static (float l, float r) Heard(Engine e)
    {
        // The tick comes first so that changes made to the source or the listener reach the mixer
        // before it renders.
        e.Tick();
        // Two channels of 1764 samples. Only the last pair is returned, which leaves out a gain
        // change still under way early in the buffer.
        var buf = new float[2 * 1764];
        ((MixingBackend)AudioSource.Backend).Mixer.Render(buf);
        return (buf[^2], buf[^1]);
    }
}
