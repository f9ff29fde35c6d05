/*
 * Computes a complete piece of music as one mono float array from note tables and small
 * synthesiser voices. MenuLoop walks the bars, has each voice render a note into its own buffer,
 * and adds that buffer at the sample where its beat falls, into a dry mix and, for pitched parts
 * other than the bass, a reverb send. Reverb, folding, saturation, filtering and levelling then
 * run over the whole buffer in that order. The voices share nothing but the noise generator handed
 * to them and one cached drum buffer.
 */
namespace Platform.Audio;

/// <summary>
/// The menu's music: a sixteen-bar loop in C major at 110 beats a minute, with drums, a plucked bass,
/// a warm pad, an arpeggio in the second half and a lead melody. Every note is rendered on its own,
/// and whatever rings past the end of the loop (reverb, releases) is folded back onto its start,
/// so the last sample flows into the first with no seam.
/// </summary>
public static class MusicRecipe
{
    public const float Bpm = 110f;
    public const int Bars = 16;
    /// <summary>
    /// Seconds of room past the loop's end. The last pad chord rings 0.5 s over it, so about 2.5 s
    /// remain for the reverb to die away.
    /// </summary>
    const float Tail = 3f;

    static double SamplesPerBeat => 60.0 / Bpm * Synth.Rate;
    /// <summary>
    /// Rounds from the absolute beat instead of adding up rounded steps, so each start is within
    /// half a sample of its true place and errors don't build up over 64 beats.
    /// </summary>
    static int At(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    /// <summary>Exact length of one cycle in samples.</summary>
    public static int LoopSamples => At(Bars * 4);

    // Chords by bar: root of the bass and the pad's voicing (close, with smooth voice leading).
    static readonly (int bass, int[] pad)[] Chord =
    {
        (36, new[] { 60, 64, 67 }),   // C
        (43, new[] { 59, 62, 67 }),   // G
        (45, new[] { 60, 64, 69 }),   // Am
        (41, new[] { 60, 65, 69 }),   // F
    };
    /// <summary>
    /// Indexes into Chord, so these numbers must follow the order of its rows.
    /// </summary>
    const int C = 0, G = 1, Am = 2, F = 3;
    /// <summary>
    /// One entry per bar. This table and Melody both need at least Bars entries, as MenuLoop
    /// indexes them by bar.
    /// </summary>
    static readonly int[] Progression = { C, G, Am, F, C, G, F, G, Am, F, C, G, Am, F, G, G };

    // Melody by bar: (beat in bar, length in beats, note).
    static readonly (float b, float len, int n)[][] Melody =
    {
        new[] { (0f, 1f, 72), (1f, .5f, 74), (1.5f, .5f, 76), (2f, 1.5f, 79), (3.5f, .5f, 76) },
        new[] { (0f, 1f, 74), (1f, 1f, 71), (2f, 2f, 74) },
        new[] { (0f, 1f, 72), (1f, .5f, 71), (1.5f, .5f, 72), (2f, 1.5f, 76), (3.5f, .5f, 74) },
        new[] { (0f, 3f, 72), (3f, 1f, 69) },
        new[] { (0f, 1f, 72), (1f, .5f, 74), (1.5f, .5f, 76), (2f, 1f, 79), (3f, 1f, 81) },
        new[] { (0f, 1.5f, 79), (1.5f, .5f, 77), (2f, 1f, 76), (3f, 1f, 74) },
        new[] { (0f, 1f, 72), (1f, 1f, 74), (2f, 1f, 76), (3f, 1f, 77) },
        new[] { (0f, 3f, 74), (3f, .5f, 71), (3.5f, .5f, 74) },
        new[] { (0f, 1.5f, 76), (1.5f, .5f, 74), (2f, 1f, 72), (3f, 1f, 76) },
        new[] { (0f, 1.5f, 77), (1.5f, .5f, 76), (2f, 1f, 74), (3f, 1f, 72) },
        new[] { (0f, 1f, 79), (1f, 1f, 76), (2f, 1f, 72), (3f, 1f, 76) },
        new[] { (0f, 2f, 74), (2f, 1f, 71), (3f, 1f, 67) },
        new[] { (0f, 1f, 69), (1f, .5f, 72), (1.5f, .5f, 76), (2f, 2f, 81) },
        new[] { (0f, 1f, 79), (1f, 1f, 77), (2f, 1f, 76), (3f, 1f, 72) },
        new[] { (0f, 1f, 74), (1f, 1f, 79), (2f, 1f, 77), (3f, 1f, 74) },
        new[] { (0f, 2f, 74), (2f, 2f, 71) },
    };

    /// <summary>
    /// Returns a new array of exactly LoopSamples values. The noise seed is fixed, so the random
    /// parts repeat from one call to the next.
    /// </summary>
    public static float[] MenuLoop()
    {
        int loop = LoopSamples;
        int n = loop + Synth.Samples(Tail);
        var dry = new float[n];
        var send = new float[n];   // what goes to the reverb
        var noise = new Noise(509);
        float beatSec = 60f / Bpm;

        for (int bar = 0; bar < Bars; bar++)
        {
            // The progression picks the chord row: bar 1 holds G, giving bass root 43 and pad
            // notes 59, 62 and 67.
            var (bass, pad) = Chord[Progression[bar]];
            double b0 = bar * 4;
            foreach (var note in pad)
            {
                var v = Pad(Synth.MidiHz(note), 4 * beatSec, noise.Range(0, 1));
                Synth.Mix(dry, v, At(b0), 0.10f);
                Synth.Mix(send, v, At(b0), 0.10f);
            }
            // Semitones above the root, one per eighth: 12 is the octave, 7 the fifth. On C (36)
            // the bar runs 36, 36, 48, 36, 43, 36, 48, 43.
            int[] bassPattern = { 0, 0, 12, 0, 7, 0, 12, 7 };
            for (int e = 0; e < 8; e++)
                Synth.Mix(dry, Bass(Synth.MidiHz(bass + bassPattern[e]), 0.42f * beatSec, e % 2 == 0 ? 1f : 0.75f), At(b0 + e * 0.5), 0.30f);
            if (bar >= 8)
            {
                // Second half: an arpeggio an octave up lifts the repeat.
                int[] order = { 0, 1, 2, 1 };
                for (int e = 0; e < 8; e++)
                {
                    // Walks the pad's voicing low, middle, high, middle, raised by 12 semitones: a
                    // C bar gives 72, 76, 79, 76, twice.
                    var v = Pluck(Synth.MidiHz(pad[order[e % 4]] + 12), 0.5f * beatSec);
                    Synth.Mix(dry, v, At(b0 + e * 0.5), 0.07f);
                    Synth.Mix(send, v, At(b0 + e * 0.5), 0.10f);
                }
            }
            foreach (var (b, len, nn) in Melody[bar])
            {
                // Holds 92% of the written length, so a repeated note is already in its release
                // when the next one starts.
                var v = Lead(Synth.MidiHz(nn), len * beatSec * 0.92f);
                Synth.Mix(dry, v, At(b0 + b), 0.16f);
                Synth.Mix(send, v, At(b0 + b), 0.14f);
                // A soft echo three eighths later widens the line.
                Synth.Mix(send, v, At(b0 + b + 0.75), 0.06f);
            }
            // Drums.
            bool fill = bar % 4 == 3;
            Synth.Mix(dry, Kick(), At(b0), 0.5f);
            Synth.Mix(dry, Kick(), At(b0 + 2), 0.5f);
            if (bar % 2 == 1) Synth.Mix(dry, Kick(), At(b0 + 2.5), 0.35f);
            Synth.Mix(dry, Snare(ref noise), At(b0 + 1), 0.28f);
            Synth.Mix(dry, Snare(ref noise), At(b0 + 3), 0.28f);
            if (fill) Synth.Mix(dry, Snare(ref noise), At(b0 + 3.75), 0.16f);
            for (int e = 0; e < 8; e++)
            {
                bool open = fill && e == 7;
                Synth.Mix(dry, Hat(ref noise, open), At(b0 + e * 0.5), e % 2 == 1 ? 0.10f : 0.06f);
            }
        }

        var verb = new Reverb(1.2f, 0.8f, 0.35f);
        // Runs over the tail as well, where the send has run out, so the reverb's ringing is
        // captured before the fold.
        for (int i = 0; i < n; i++) dry[i] += verb.Process(send[i]) * 0.35f;

        // Fold everything that rang past the end back onto the start: the loop joins itself.
        var outp = new float[loop];
        // Sample loop + k lands on k, added to what the opening bar already plays there.
        for (int i = 0; i < n; i++) outp[i % loop] += dry[i];
        // Saturating after the fold treats the summed signal. Tanh looks at one sample at a time,
        // so it carries no state across the seam.
        for (int i = 0; i < loop; i++) outp[i] = MathF.Tanh(outp[i] * 1.2f);
        // Strip rumble with the loop run through the filter twice: the second pass starts from the
        // state the first one ended in, so the filtered loop is still seamless.
        var hp = Biquad.HighPass(30f);
        for (int i = 0; i < loop; i++) hp.Process(outp[i]);
        for (int i = 0; i < loop; i++) outp[i] = hp.Process(outp[i]);
        // Levelling comes last because saturation and the filter both change the peaks.
        Synth.Normalize(outp, 0.8f);
        return outp;
    }

    /// <summary>
    /// Two saws detuned by 0.4% either way beat slowly against each other, about 2 Hz at middle C,
    /// over a sine an octave below. The 0.5 s release overlaps the next bar's chord, so chords
    /// blend instead of cutting.
    /// </summary>
    static float[] Pad(float hz, float len, float phase0)
    {
        const float release = 0.5f;
        int n = Synth.Samples(len + release);
        var s = new float[n];
        var lp = Biquad.LowPass(1200f, 0.6f);
        float p1 = phase0, p2 = (phase0 + 0.37f) % 1f, p3 = (phase0 + 0.71f) % 1f;
        float d1 = hz * 1.004f / Synth.Rate, d2 = hz * 0.996f / Synth.Rate, d3 = hz * 0.5f / Synth.Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float v = Synth.Saw(p1, d1) + Synth.Saw(p2, d2) + 0.5f * MathF.Sin(2 * MathF.PI * p3);
            p1 += d1; if (p1 >= 1) p1 -= 1;
            p2 += d2; if (p2 >= 1) p2 -= 1;
            p3 += d3; if (p3 >= 1) p3 -= 1;
            // The cutoff is refreshed every 64 samples to save work. It is set at sample 0 too, so
            // the 1200 Hz given at creation is never heard.
            if ((i & 63) == 0) lp.SetLowPass(700f + 700f * Synth.Adsr(t, len, 0.4f, 0.8f, 0.5f, release), 0.6f);
            s[i] = lp.Process(v) * Synth.Adsr(t, len, 0.12f, 0.4f, 0.8f, release);
        }
        return s;
    }

    /// <summary>
    /// The accent scales only the filter sweep, so weaker eighths sound duller; the mix gain is the
    /// same for both.
    /// </summary>
    static float[] Bass(float hz, float len, float accent)
    {
        const float release = 0.06f;
        int n = Synth.Samples(len + release);
        var s = new float[n];
        var lp = Biquad.LowPass(800f, 1.1f);
        float p = 0, dt = hz / Synth.Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float v = 0.6f * Synth.Saw(p, dt) + 0.4f * Synth.Pulse(p, dt, 0.5f) + 0.6f * MathF.Sin(2 * MathF.PI * p);
            p += dt; if (p >= 1) p -= 1;
            if ((i & 31) == 0) lp.SetLowPass(250f + 1400f * accent * Synth.Decay(t, 0.15f), 1.1f);
            s[i] = lp.Process(v) * Synth.Adsr(t, len, 0.004f, 0.12f, 0.7f, release);
        }
        return s;
    }

    /// <summary>
    /// Here len only sizes the buffer. The envelope has fixed times, so each pluck decays alike
    /// whatever its length.
    /// </summary>
    static float[] Pluck(float hz, float len)
    {
        int n = Synth.Samples(len + 0.3f);
        var s = new float[n];
        var lp = Biquad.LowPass(3000f);
        float p = 0, dt = hz / Synth.Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            // Triangle from the phase: -1 at 0, 0 at 0.25, 1 at 0.5, then back down.
            float tri = 1f - 4f * MathF.Abs(p - 0.5f);
            float v = tri + 0.3f * Synth.Pulse(p, dt, 0.3f);
            p += dt; if (p >= 1) p -= 1;
            s[i] = lp.Process(v) * Synth.Hit(t, 0.003f, 0.35f);
        }
        return s;
    }

    static float[] Lead(float hz, float len)
    {
        const float release = 0.15f;
        int n = Synth.Samples(len + release);
        var s = new float[n];
        var lp = Biquad.LowPass(2800f, 0.8f);
        float p = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            // Vibrato eases in after the note has settled, like a singer's.
            float vib = 1f + 0.006f * MathF.Min(1f, MathF.Max(0f, (t - 0.18f) / 0.2f)) * MathF.Sin(2 * MathF.PI * 5.5f * t);
            // Vibrato bends the phase step, not the phase, so the wave stays continuous. It starts
            // at 0.18 s and reaches its full 0.6% at 0.38 s, so short notes get little of it.
            float dt = hz * vib / Synth.Rate;
            float v = 0.55f * Synth.Pulse(p, dt, 0.3f) + 0.45f * MathF.Sin(2 * MathF.PI * p);
            p += dt; if (p >= 1) p -= 1;
            s[i] = lp.Process(v) * Synth.Adsr(t, len, 0.012f, 0.15f, 0.7f, release);
        }
        return s;
    }

    /// <summary>
    /// The kick uses no noise, so one rendering serves each hit. Callers share this array and must
    /// only read it.
    /// </summary>
    static float[] _kick;

    static float[] Kick()
    {
        if (_kick != null) return _kick;
        int n = Synth.Samples(0.4f);
        var s = new float[n];
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = 48f + 110f * Synth.Decay(t, 0.09f);
            // Adds up the falling frequency sample by sample; multiplying the current frequency by
            // time would give the wrong pitch during the sweep.
            ph += hz / Synth.Rate;
            s[i] = MathF.Sin((float)(2 * Math.PI * ph)) * Synth.Hit(t, 0.0015f, 0.35f);
        }
        Synth.Fade(s, 0, 10);
        return _kick = s;
    }

    /// <summary>
    /// A short 190 Hz tone gives the body and longer band-passed noise the rattle. Each call draws
    /// on from the caller's generator, so hits differ slightly.
    /// </summary>
    static float[] Snare(ref Noise noise)
    {
        int n = Synth.Samples(0.25f);
        var s = new float[n];
        var bp = Biquad.BandPass(1900f, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float body = MathF.Sin(2 * MathF.PI * 190f * t) * Synth.Hit(t, 0.001f, 0.09f) * 0.6f;
            s[i] = body + bp.Process(noise.Next()) * Synth.Hit(t, 0.001f, 0.17f) * 1.6f;
        }
        Synth.Fade(s, 0, 10);
        return s;
    }

    /// <summary>
    /// An open hat rings 0.3 s, longer than an eighth (0.27 s), so the one closing the last bar
    /// spills over the loop's end and is folded back.
    /// </summary>
    static float[] Hat(ref Noise noise, bool open)
    {
        int n = Synth.Samples(open ? 0.3f : 0.06f);
        var s = new float[n];
        var hp = Biquad.HighPass(7500f, 0.8f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            s[i] = hp.Process(noise.Next()) * Synth.Hit(t, 0.0005f, open ? 0.22f : 0.035f);
        }
        Synth.Fade(s, 0, 5);
        return s;
    }
}
