/*
 * Synthesises short voice clips as arrays of float samples. Each public method maps a variant
 * number to a recipe, with unlisted numbers taking the last one, and passes Speak a fixed seed, a
 * speaker and an ordered run of segments. Speak steps through them sample by sample, finds each
 * character's settings in Phones, and smooths amplitude, pitch and formants across the joins
 * before mixing in reverb. Filters, smoothers and noise source are made afresh for each call; the
 * static tables are only read.
 */
namespace Platform.Audio;

/// <summary>
/// Short NPC voice lines made by a tiny formant speaker: a glottal pulse train and breath noise through
/// three resonators that glide from sound to sound. They read as a voice shouting a word, not as words
/// anyone must understand, which is all a barked line in combat needs.
/// </summary>
public static class VoiceRecipes
{
    enum Kind { Vowel, Aspirate, Fricative, Plosive, Silence }

    /// <summary>
    /// Speak takes formants, in hertz, from Vowel entries alone, so the other kinds leave them at
    /// 0. A NoiseHz above 0 also sends the noise through its own filter instead of the formant
    /// filters.
    /// </summary>
    readonly record struct Phone(Kind Kind, float F1, float F2, float F3, float Gain, float NoiseHz = 0);

    /// <summary>
    /// Consonants such as 'r' and 'm' are entered as quieter vowels, so they take the voiced path
    /// and also count as a vowel in NextVowel. A segment whose character is missing here makes
    /// Speak throw.
    /// </summary>
    static readonly Dictionary<char, Phone> Phones = new()
    {
        ['a'] = new(Kind.Vowel, 730, 1090, 2440, 1f),
        ['e'] = new(Kind.Vowel, 530, 1840, 2480, 1f),
        ['i'] = new(Kind.Vowel, 300, 2200, 2950, 0.9f),
        ['o'] = new(Kind.Vowel, 500, 850, 2400, 1f),
        ['u'] = new(Kind.Vowel, 330, 900, 2300, 0.85f),
        ['@'] = new(Kind.Vowel, 520, 1450, 2500, 0.9f),
        ['r'] = new(Kind.Vowel, 430, 1250, 1650, 0.75f),
        ['w'] = new(Kind.Vowel, 310, 700, 2200, 0.6f),
        ['y'] = new(Kind.Vowel, 280, 2250, 3000, 0.6f),
        ['m'] = new(Kind.Vowel, 270, 1050, 2250, 0.3f),
        ['n'] = new(Kind.Vowel, 270, 1500, 2500, 0.3f),
        ['h'] = new(Kind.Aspirate, 0, 0, 0, 0.35f),
        ['s'] = new(Kind.Fricative, 0, 0, 0, 0.28f, 5200),
        ['j'] = new(Kind.Fricative, 0, 0, 0, 0.32f, 2600),
        ['t'] = new(Kind.Plosive, 0, 0, 0, 0.5f, 4000),
        ['d'] = new(Kind.Plosive, 0, 0, 0, 0.45f, 3200),
        ['k'] = new(Kind.Plosive, 0, 0, 0, 0.5f, 1900),
        ['g'] = new(Kind.Plosive, 0, 0, 0, 0.45f, 1500),
        ['_'] = new(Kind.Silence, 0, 0, 0, 0f),
    };

    /// <summary>One sound of a line: which, how long, and the pitch (times the voice's base) at its start and end.</summary>
    readonly record struct Seg(char P, float Dur, float PitchStart = 1f, float PitchEnd = 1f, float Loud = 1f);

    static Seg S(char p, float dur, float pitchStart = 1f, float pitchEnd = 1f, float loud = 1f) => new(p, dur, pitchStart, pitchEnd, loud);

    /// <summary>A speaker: base pitch, breathiness and roughness (jitter) of the voice.</summary>
    readonly record struct Speaker(float BaseHz, float Breath, float Rough, float FormantScale);

    static readonly Speaker[] Speakers =
    {
        new(118f, 0.05f, 0.01f, 1.0f),
        new(98f, 0.07f, 0.02f, 0.94f),
        new(142f, 0.06f, 0.012f, 1.05f),
    };

    static float[] Speak(uint seed, Speaker who, params Seg[] line)
    {
        // The extra 0.12 s after the last segment leaves room for the smoothed amplitudes to fade
        // and the reverb to ring.
        float total = line.Sum(s => s.Dur) + 0.12f;
        int n = Synth.Samples(total);
        var s = new float[n];
        var noise = new Noise(seed);
        var f1 = new Biquad(); var f2 = new Biquad(); var f3 = new Biquad();
        var fric = new Biquad();
        var verb = new Reverb(0.5f, 0.6f, 0.5f);
        var smoothVoice = new OnePole(60f);
        var smoothNoise = new OnePole(80f);
        var smoothPitch = new OnePole(25f);
        float cf1 = 500, cf2 = 1500, cf3 = 2500;
        double phase = 0;
        float prevGlottal = 0, jitter = 0;
        int seg = 0; float segStart = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            // A loop, so that a segment too short to contain a sample is passed over. It also
            // keeps the divisor of k above zero: with durations 0.07 and 0.13, t = 0.10 falls in
            // the second, at k = 0.03 / 0.13, about 0.23.
            while (seg < line.Length && t >= segStart + line[seg].Dur) { segStart += line[seg].Dur; seg++; }
            float voiceAmp = 0, noiseAmp = 0, noiseHz = 0, pitch = 1f;
            bool burst = false;
            float tf1 = cf1, tf2 = cf2, tf3 = cf3;
            if (seg < line.Length)
            {
                var sg = line[seg];
                var ph = Phones[sg.P];
                float k = (t - segStart) / sg.Dur;
                pitch = sg.PitchStart + (sg.PitchEnd - sg.PitchStart) * k;
                switch (ph.Kind)
                {
                    case Kind.Vowel:
                        voiceAmp = ph.Gain * sg.Loud;
                        noiseAmp = who.Breath * sg.Loud;
                        tf1 = ph.F1; tf2 = ph.F2; tf3 = ph.F3;
                        break;
                    case Kind.Aspirate:
                        // "h" is breath through the shape of the vowel that follows it.
                        noiseAmp = ph.Gain * sg.Loud;
                        var next = NextVowel(line, seg);
                        tf1 = next.F1; tf2 = next.F2; tf3 = next.F3;
                        break;
                    case Kind.Fricative:
                        noiseAmp = ph.Gain * sg.Loud; noiseHz = ph.NoiseHz;
                        break;
                    // A 0.05 s plosive spends 27.5 ms closed and 22.5 ms on the burst. Decay is
                    // given the seconds since release, so a longer plosive lengthens the tail
                    // without slowing its fall.
                    case Kind.Plosive:
                        // Closure (silence), then the release burst.
                        if (k > 0.55f) { burst = true; noiseAmp = ph.Gain * sg.Loud * Synth.Decay((k - 0.55f) * sg.Dur, 0.05f); noiseHz = ph.NoiseHz; }
                        break;
                }
            }
            tf1 *= who.FormantScale; tf2 *= who.FormantScale; tf3 *= who.FormantScale;
            // Formants glide rather than jump: that glide is most of what makes it sound spoken.
            float glide = 1f - MathF.Exp(-1f / (0.018f * Synth.Rate));
            // The time constant is 18 ms, in which about 63% of the gap to a steady target closes:
            // from 500 Hz toward 730 Hz, the first formant reaches about 645 Hz.
            cf1 += (tf1 - cf1) * glide; cf2 += (tf2 - cf2) * glide; cf3 += (tf3 - cf3) * glide;
            // Retuning on every 16th sample saves work while the formants move slowly. Sample 0
            // qualifies, so the three resonators are tuned before their first input.
            if ((i & 15) == 0)
            {
                // The second argument is centre over bandwidth, which keeps the widths at 80, 110
                // and 160 Hz wherever the formants go: 500 Hz gives 6.25.
                f1.SetBandPass(cf1, cf1 / 80f);
                f2.SetBandPass(cf2, cf2 / 110f);
                f3.SetBandPass(cf3, cf3 / 160f);
                if (noiseHz > 0) fric.SetBandPass(noiseHz, burst ? 1.2f : 2.5f);
            }
            float va = smoothVoice.Process(voiceAmp);
            // A burst bypasses the smoother, which would otherwise round off its sharp attack.
            float na = burst ? noiseAmp : smoothNoise.Process(noiseAmp);
            float hz = who.BaseHz * smoothPitch.Process(pitch) * (1f + jitter);
            phase += hz / Synth.Rate;
            // One unit of phase is one glottal cycle. Subtracting 1 keeps the fraction left over,
            // so the pitch does not drift, and drawing jitter only here holds it steady within a
            // pulse.
            if (phase >= 1) { phase -= 1; jitter = noise.Next() * who.Rough; }
            // Rosenberg-style glottal pulse; its slope (what the lips radiate) is the excitation.
            float p = (float)phase, g;
            // The pulse opens from 0 to 1 over the first 60% of the cycle, closes by 85% and then
            // rests at 0. At p = 0.3 it is half open.
            if (p < 0.6f) g = 0.5f - 0.5f * MathF.Cos(MathF.PI * p / 0.6f);
            else if (p < 0.85f) g = MathF.Cos(0.5f * MathF.PI * (p - 0.6f) / 0.25f);
            else g = 0;
            // The change per sample shrinks as the period grows, so it is multiplied by the
            // samples in a period. Low and high voices then get excitation of similar strength.
            float exc = (g - prevGlottal) * (Synth.Rate / hz) * 0.5f;
            prevGlottal = g;
            float w = noise.Next();
            float src = exc * va + w * na * (noiseHz > 0 ? 0 : 1);
            float voiced = f1.Process(src) * 1.0f + f2.Process(src) * 0.55f + f3.Process(src) * 0.3f;
            float fr = noiseHz > 0 ? fric.Process(w) * na * (burst ? 1.6f : 0.9f) : 0f;
            float dry = voiced + fr;
            s[i] = dry + verb.Process(dry) * 0.12f;
        }
        return Synth.Finish(s, 0.72f, 2f, 25f);
    }

    /// <summary>
    /// Searches forward only, past silences and other consonants, so 'h' before 'i' is shaped as
    /// 'i'. With no vowel left in the line, the neutral '@' stands in.
    /// </summary>
    static Phone NextVowel(Seg[] line, int from)
    {
        for (int j = from + 1; j < line.Length; j++)
            if (Phones[line[j].P].Kind == Kind.Vowel) return Phones[line[j].P];
        return Phones['@'];
    }

    // Alert: loud, rising then dropping, the pitch of someone who just spotted you.
    public static float[] Alert(int variant) => variant switch
    {
        1 => Speak(401, Speakers[0], S('h', 0.07f, 1.3f, 1.4f), S('e', 0.13f, 1.35f, 1.55f, 1.1f), S('i', 0.17f, 1.55f, 1.1f)),
        2 => Speak(402, Speakers[1], S('o', 0.1f, 1.25f, 1.35f), S('w', 0.05f, 1.35f, 1.3f), S('@', 0.05f, 1.3f, 1.3f),
                   S('d', 0.05f, 1.3f, 1.3f), S('e', 0.13f, 1.55f, 1.5f, 1.1f), S('@', 0.05f, 1.5f, 1.35f), S('r', 0.15f, 1.35f, 0.95f)),
        _ => Speak(403, Speakers[2], S('g', 0.05f, 1.3f, 1.3f), S('e', 0.1f, 1.4f, 1.45f, 1.1f), S('t', 0.06f), S('h', 0.05f, 1.5f, 1.5f),
                   S('i', 0.09f, 1.55f, 1.5f, 1.1f), S('m', 0.15f, 1.35f, 1f)),
    };

    // Hurt: a short, breathy cry with a falling pitch.
    public static float[] Hurt(int variant) => variant switch
    {
        1 => Speak(411, Speakers[0] with { Breath = 0.14f, Rough = 0.05f }, S('a', 0.3f, 1.9f, 1.05f, 1.1f)),
        2 => Speak(412, Speakers[1] with { Breath = 0.12f, Rough = 0.07f }, S('h', 0.04f, 1.3f, 1.3f), S('@', 0.24f, 1.35f, 0.85f)),
        _ => Speak(413, Speakers[2] with { Breath = 0.12f, Rough = 0.04f }, S('a', 0.12f, 1.95f, 1.8f, 1.1f), S('o', 0.09f, 1.7f, 1.45f), S('u', 0.14f, 1.4f, 1.05f, 0.9f)),
    };

    // Taunt: loud and mocking, a jab then a drawn-out jeer.
    public static float[] Taunt(int variant) => variant switch
    {
        1 => Speak(431, Speakers[1], S('k', 0.05f, 1.2f, 1.2f), S('@', 0.07f, 1.25f, 1.3f), S('m', 0.06f, 1.3f, 1.3f),
                   S('o', 0.12f, 1.5f, 1.6f, 1.1f), S('n', 0.16f, 1.55f, 1.1f)),
        _ => Speak(432, Speakers[2], S('h', 0.05f, 1.4f, 1.4f), S('a', 0.12f, 1.5f, 1.45f, 1.1f), S('_', 0.05f),
                   S('h', 0.05f, 1.35f, 1.35f), S('a', 0.18f, 1.4f, 1.05f)),
    };

    // Order acknowledged: calm, falling pitch, a word of two syllables.
    public static float[] Acknowledge(int variant) => variant switch
    {
        1 => Speak(421, Speakers[0], S('o', 0.13f, 1.05f, 1.12f), S('k', 0.06f, 1.1f, 1.1f), S('e', 0.12f, 1.25f, 1.25f), S('i', 0.15f, 1.2f, 0.92f)),
        2 => Speak(422, Speakers[1], S('y', 0.05f, 1.1f, 1.15f), S('e', 0.11f, 1.2f, 1.15f), S('s', 0.12f), S('_', 0.02f),
                   S('s', 0.06f), S('@', 0.06f, 1.05f, 1f), S('r', 0.16f, 1f, 0.86f)),
        _ => Speak(423, Speakers[2], S('r', 0.07f, 1.05f, 1.1f), S('o', 0.11f, 1.12f, 1.1f), S('j', 0.07f), S('@', 0.06f, 1f, 0.98f), S('r', 0.15f, 0.98f, 0.84f)),
    };
}
