/*
 * Checks the audio layer when no sound card can be opened, and the shared source that plays
 * interface clicks. Sounds still start and end on game time without a device, so the tests tick
 * frames and watch IsPlaying instead of listening.
 */
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

public class DeviceTests
{
    public static TheoryData<bool, string> NoDevice => new()
    {
        { true, "headless" },
        { false, "no card" },
        { false, "card throws" },
    };

    [Theory]
    [MemberData(nameof(NoDevice))]
    public void Without_a_device_the_game_runs_silently_after_one_info_line(bool headless, string how)
    {
        using var e = new Engine(new EngineOptions { Headless = headless });
        // Replaced before Install, so the failing opener is in place when the audio layer is
        // plugged in. The headless and no card rows both get null here and differ only in the
        // engine option.
        AudioSystem.OpenDevice = how switch
        {
            "card throws" => () => throw new InvalidOperationException("device busy"),
            _ => () => null,
        };
        // Taken before Install, so the count below covers setup and both sounds: a second notice
        // from the click would fail it.
        long before = Log.LastSeq;
        AudioSystem.Install(e);
        var go = new GameObject("gun");
        var s = go.AddComponent<AudioSource>();
        s.SpatialBlend = 1f;
        s.PlayOneShot(Sounds.Get("pistol"));
        Assert.True(s.IsPlaying);
        for (int i = 0; i < 60; i++) e.Tick();
        Assert.False(s.IsPlaying);   // the pistol's half second is over, heard or not
        Sfx.PlayClick();
        for (int i = 0; i < 10; i++) e.Tick();
        var lines = Log.Since(before);
        Assert.Single(lines);
        Assert.Equal(LogLevel.Info, lines[0].Level);
        Assert.Equal("No audio device: running silently.", lines[0].Message);
        Assert.False(AudioSource.Backend.HasDevice);
    }

    [Fact]
    public void Clicks_play_on_one_lasting_interface_source_unless_effects_are_switched_off()
    {
        using var e = new Engine();
        AudioSystem.Install(e);
        Sfx.PlayClick();
        var ui = GameObject.Find("UiSound");
        Assert.NotNull(ui);
        var src = ui.GetComponent<AudioSource>();
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.SpatialBlend);
        // Half a second, longer than a click lasts, so the source is idle before the setting is
        // tried.
        for (int i = 0; i < 30; i++) e.Tick();
        Assert.False(src.IsPlaying);
        // With the preference at 0 PlayClick starts nothing; the setting is read on each call, so
        // putting it back to 1 works at once.
        Prefs.SetInt("Sound", 0);
        Sfx.PlayClick();
        Assert.False(src.IsPlaying);
        Prefs.SetInt("Sound", 1);
        Sfx.PlayClick();
        Assert.True(src.IsPlaying);
        Assert.Single(Objects.FindObjectsOfType<AudioSource>(), x => x.Name == "UiSound");
    }
}
