namespace Platform.Audio;

// Small DSP kit the clip recipes are written with. Everything is mono float at Synth.Rate and
// deterministic: each recipe seeds its own noise, so a clip sounds the same on every run.

/// <summary>Fast white noise in [-1, 1] from a seed.</summary>
public struct Noise
{
    uint _s;
    public Noise(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }

    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (_s & 0xFFFFFF) / 8388607.5f - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f * 0.9999999f;
    public float Range(float a, float b) => a + (b - a) * Unit();
}

/// <summary>Second-order filter (the usual cookbook forms); coefficients can be re-set while running for sweeps.</summary>
public struct Biquad
{
    float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float hz, float q = 0.707f) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }
    public static Biquad HighPass(float hz, float q = 0.707f) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }
    public static Biquad BandPass(float hz, float q) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

    static void Prep(float hz, float q, out float cw, out float alpha)
    {
        hz = Math.Clamp(hz, 10f, Synth.Rate * 0.45f);
        float w = 2f * MathF.PI * hz / Synth.Rate;
        cw = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
    }

    void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public void SetLowPass(float hz, float q = 0.707f)
    {
        Prep(hz, q, out var cw, out var a);
        Set((1 - cw) / 2, 1 - cw, (1 - cw) / 2, 1 + a, -2 * cw, 1 - a);
    }

    public void SetHighPass(float hz, float q = 0.707f)
    {
        Prep(hz, q, out var cw, out var a);
        Set((1 + cw) / 2, -(1 + cw), (1 + cw) / 2, 1 + a, -2 * cw, 1 - a);
    }

    /// <summary>Band-pass with 0 dB at the centre, so resonators can be summed at known levels.</summary>
    public void SetBandPass(float hz, float q)
    {
        Prep(hz, q, out var cw, out var a);
        Set(a, 0, -a, 1 + a, -2 * cw, 1 - a);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>One-pole low-pass: cheap smoothing and gentle darkening.</summary>
public struct OnePole
{
    float _a, _y;
    public OnePole(float hz) { _a = 0; _y = 0; Set(hz); }
    public void Set(float hz) => _a = 1f - MathF.Exp(-2f * MathF.PI * hz / Synth.Rate);
    public float Process(float x) => _y += (x - _y) * _a;
}

/// <summary>A small Schroeder reverb (parallel combs into series all-passes), enough for room tails and echoes.</summary>
public sealed class Reverb
{
    readonly float[][] _comb;
    readonly int[] _ci;
    readonly float[] _cl;
    readonly float[][] _ap;
    readonly int[] _ai;
    readonly float _fb, _damp;

    public Reverb(float size = 1f, float feedback = 0.78f, float damp = 0.3f)
    {
        int[] combs = { 1557, 1617, 1491, 1422 };
        int[] aps = { 225, 556 };
        _comb = combs.Select(n => new float[Math.Max(16, (int)(n * size * Synth.Rate / 44100f))]).ToArray();
        _ci = new int[_comb.Length];
        _cl = new float[_comb.Length];
        _ap = aps.Select(n => new float[Math.Max(8, (int)(n * Synth.Rate / 44100f))]).ToArray();
        _ai = new int[_ap.Length];
        _fb = feedback;
        _damp = damp;
    }

    public float Process(float x)
    {
        float o = 0;
        for (int i = 0; i < _comb.Length; i++)
        {
            var buf = _comb[i];
            float y = buf[_ci[i]];
            _cl[i] = y * (1 - _damp) + _cl[i] * _damp;
            buf[_ci[i]] = x + _cl[i] * _fb;
            if (++_ci[i] >= buf.Length) _ci[i] = 0;
            o += y;
        }
        o *= 0.25f;
        for (int i = 0; i < _ap.Length; i++)
        {
            var buf = _ap[i];
            float b = buf[_ai[i]];
            float y = -o + b;
            buf[_ai[i]] = o + b * 0.5f;
            if (++_ai[i] >= buf.Length) _ai[i] = 0;
            o = y;
        }
        return o;
    }
}

public static class Synth
{
    /// <summary>Sample rate of every generated clip.</summary>
    public const int Rate = 44100;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    /// <summary>Exponential decay that falls to -60 dB after <paramref name="t60"/> seconds.</summary>
    public static float Decay(float t, float t60) => t < 0 ? 0 : MathF.Exp(-6.9078f * t / MathF.Max(t60, 1e-4f));

    /// <summary>Attack ramp (sine-shaped, no corner at the start) times an exponential decay.</summary>
    public static float Hit(float t, float attack, float t60)
    {
        if (t < 0) return 0;
        float a = t >= attack ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack);
        return a * Decay(t - MathF.Min(t, attack), t60);
    }

    /// <summary>Attack, hold to <paramref name="length"/>, then release; the note's gain at time t.</summary>
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0) return 0;
        float g;
        if (t < attack) g = t / attack;
        else if (t < attack + decay) g = 1f - (1f - sustain) * (t - attack) / decay;
        else g = sustain;
        if (t > length)
        {
            float held = Adsr(length, float.MaxValue, attack, decay, sustain, release);
            float r = (t - length) / release;
            g = r >= 1f ? 0f : held * (1f - r) * (1f - r);
        }
        return g;
    }

    public static float MidiHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Band-limited saw (polyBLEP) for a phase in [0,1) advancing by dt per sample.</summary>
    public static float Saw(float phase, float dt)
    {
        float v = 2f * phase - 1f;
        return v - PolyBlep(phase, dt);
    }

    /// <summary>Band-limited square/pulse with duty <paramref name="duty"/>.</summary>
    public static float Pulse(float phase, float dt, float duty = 0.5f)
    {
        float v = phase < duty ? 1f : -1f;
        v += PolyBlep(phase, dt);
        float p2 = phase - duty; if (p2 < 0) p2 += 1f;
        v -= PolyBlep(p2, dt);
        // A pulse that isn't square carries a DC offset; take it out so filters and mixes stay centred.
        return v - (2f * duty - 1f);
    }

    static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>
    /// Make a clip ready to ship: strip DC and sub-sonic rumble, scale to <paramref name="peak"/>, and fade both
    /// ends to exact zero so it never starts or stops with a click.
    /// </summary>
    public static float[] Finish(float[] s, float peak = 0.9f, float fadeInMs = 1f, float fadeOutMs = 8f, bool dcBlock = true)
    {
        if (dcBlock)
        {
            var hp = Biquad.HighPass(25f);
            for (int i = 0; i < s.Length; i++) s[i] = hp.Process(s[i]);
        }
        Normalize(s, peak);
        Fade(s, fadeInMs, fadeOutMs);
        return s;
    }

    /// <summary>
    /// Like <see cref="Finish"/>, but sets how loud the sound feels rather than its highest peak: the
    /// loudest 50 ms is brought to <paramref name="rms"/> and peaks above that are rounded off under
    /// <paramref name="ceiling"/>. A gunshot is mostly one spike; scaled by its peak alone it would sound
    /// thin next to a voice of the same peak.
    /// </summary>
    public static float[] Master(float[] s, float rms, float ceiling = 0.95f, float fadeInMs = 1f, float fadeOutMs = 8f)
    {
        var hp = Biquad.HighPass(25f);
        for (int i = 0; i < s.Length; i++) s[i] = hp.Process(s[i]);
        int win = Math.Min(s.Length, Rate / 20), hop = Math.Max(1, Rate / 100);
        double loudest = 0;
        for (int at = 0; at + win <= s.Length; at += hop)
        {
            double acc = 0;
            for (int i = at; i < at + win; i++) acc += (double)s[i] * s[i];
            loudest = Math.Max(loudest, acc / win);
        }
        loudest = Math.Sqrt(loudest);
        if (loudest > 1e-9)
        {
            float k = (float)(rms / loudest);
            for (int i = 0; i < s.Length; i++) s[i] = ceiling * MathF.Tanh(s[i] * k / ceiling);
        }
        Fade(s, fadeInMs, fadeOutMs);
        return s;
    }

    public static void Normalize(float[] s, float peak)
    {
        float m = 0;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        if (m <= 1e-9f) return;
        float k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    public static void Fade(float[] s, float inMs, float outMs)
    {
        int fi = Math.Min(s.Length / 2, (int)(inMs * Rate / 1000f));
        int fo = Math.Min(s.Length / 2, (int)(outMs * Rate / 1000f));
        for (int i = 0; i < fi; i++) s[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        for (int i = 0; i < fo; i++) s[s.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
        if (s.Length > 0 && fi > 0) s[0] = 0;
        if (s.Length > 0 && fo > 0) s[^1] = 0;
    }

    /// <summary>Add <paramref name="src"/> into <paramref name="dst"/> at sample offset <paramref name="at"/>, scaled.</summary>
    public static void Mix(float[] dst, float[] src, int at, float gain = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            if ((uint)j < (uint)dst.Length) dst[j] += src[i] * gain;
        }
    }
}
