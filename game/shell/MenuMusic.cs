using Platform.Audio;

namespace WreckingHour.Shell;

/// <summary>
/// The menu's music loop, made once in code: a slow four-chord pad with a plucked arpeggio and a soft
/// kick, 16 s long so the loop point is not noticed.
/// </summary>
public static class MenuMusic
{
    const int Rate = 22050;
    static AudioClip _clip;
    static readonly object Gate = new();

    public static AudioClip Clip
    {
        get { lock (Gate) return _clip ??= Make(); }
    }

    static AudioClip Make()
    {
        const float bpm = 120f, beat = 60f / bpm;
        const int bars = 8;
        float length = bars * 4 * beat;
        var s = new float[(int)(length * Rate)];
        // i - VI - III - VII in A minor, two bars each.
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            int bar = (int)(t / (4 * beat));
            var chord = chords[(bar / 2) % chords.Length];
            float v = 0f;
            foreach (var n in chord)
            {
                float f = Hz(n);
                v += 0.05f * (MathF.Sin(MathF.Tau * f * t) + 0.5f * MathF.Sin(MathF.Tau * f * 1.003f * t));
            }
            // Eighth-note arpeggio over the chord, each note a quick pluck.
            float eighth = beat / 2f;
            int step = (int)(t / eighth);
            float local = t - step * eighth;
            int note = chord[step % 3] + 12 * ((step / 3) % 2 + 1) - 12;
            v += 0.09f * MathF.Exp(-local * 9f) * Tri(Hz(note + 12) * t);
            // Kick on every beat.
            float bt = t % beat;
            v += 0.22f * MathF.Exp(-bt * 18f) * MathF.Sin(MathF.Tau * (50f + 90f * MathF.Exp(-bt * 30f)) * bt);
            s[i] = v;
        }
        // Fade the very ends so the loop point does not click.
        int fade = Rate / 100;
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
        return new AudioClip("menu music", Rate, s);
    }

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    static float Tri(float phase)
    {
        float x = phase - MathF.Floor(phase);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }
}
