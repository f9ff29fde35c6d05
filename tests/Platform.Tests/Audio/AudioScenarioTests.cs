/*
 * Runs text scripts against a small scene with a looping radio and a gun that plays two sounds at
 * fixed frames. One test has a script whose checks all hold; the other appends a single failing
 * check and looks at the reported line and message. The frame numbers in the scripts depend on the
 * counts in Gun.Update, so the two must change together.
 */
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

public class AudioScenarioTests
{
    sealed class Gun : Component
    {
        int _frames;
        protected internal override void Update()
        {
            if (++_frames == 30) GetComponent<AudioSource>().PlayOneShot(Sounds.Get("pistol"));
            if (_frames == 40) GetComponent<AudioSource>().PlayOneShot(Sounds.Get("footstep_grass_3"));
        }
    }

    static Engine MakeEngine()
    {
        var e = new Engine();
        AudioSystem.Install(e);
        e.Scenes.Add("Range", () =>
        {
            var radio = new GameObject("Radio").AddComponent<AudioSource>();
            radio.Clip = Sounds.Get("menu_music");
            radio.Loop = true;
            radio.PlayOnAwake = true;
            var gun = new GameObject("Gun");
            gun.AddComponent<AudioSource>();
            gun.AddComponent<Gun>();
        });
        return e;
    }

    [Fact]
    public void Scripts_can_check_what_plays_and_what_was_heard()
    {
        using var e = MakeEngine();
        // The pistol sounds at update 30, inside the first 35 frames, and the footstep at 40,
        // inside the next 10. The name footstep_grass is enough to match the clip
        // footstep_grass_3. One more second outlasts both effects, while the looping radio plays
        // on.
        var r = Scenario.Run(e, """
            expect playing Radio
            expect not-playing Gun
            frames 35
            expect sound pistol
            expect playing Gun
            frames 10
            expect sound footstep_grass
            wait 1
            expect not-playing Gun
            expect sound pistol 2
            expect playing Radio
            """);
        Assert.True(r.Passed, r.ToString());
    }

    [Theory]
    [InlineData("expect sound explosion", "pistol")]
    [InlineData("expect not-playing Radio", "found playing menu_music")]
    [InlineData("expect playing Nobody", "no object named 'Nobody'")]
    [InlineData("expect sound pistol soon", "not a number")]
    public void A_check_that_fails_says_what_was_found(string line, string found)
    {
        using var e = MakeEngine();
        var r = Scenario.Run(e, "frames 32\n" + line);
        Assert.False(r.Passed);
        Assert.Equal(2, r.FailedLine);
        Assert.Contains(found, r.Message);
    }
}
