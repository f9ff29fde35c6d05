namespace Platform.Audio;

/// <summary>
/// Weapon, impact, breakage, footstep and interface sounds, built from noise, resonators and pitch
/// sweeps. Every recipe returns finished samples: DC-free, peak-scaled, zero at both ends.
/// </summary>
public static class SfxRecipes
{
    /// <summary>What makes one gun different from the next: crack brightness, body, low thump and room tail.</summary>
    record struct Gun(
        float Length, float CrackHz, float CrackT60,
        float BodyHzStart, float BodyHzEnd, float BodyT60, float BodyQ,
        float ThumpHzStart, float ThumpHzEnd, float ThumpT60, float ThumpGain,
        float TailGain, float TailSize, float TailFeedback, float Peak);

    static float[] Shot(uint seed, Gun g)
    {
        int n = Synth.Samples(g.Length);
        var s = new float[n];
        var noise = new Noise(seed);
        var crackHp = Biquad.HighPass(g.CrackHz, 0.8f);
        var body = Biquad.BandPass(g.BodyHzStart, g.BodyQ);
        var bodyLp = Biquad.LowPass(g.BodyHzStart * 2.5f);
        var verb = new Reverb(g.TailSize, g.TailFeedback, 0.45f);
        var verbLp = new OnePole(3500f);
        double thumpPhase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float w = noise.Next();
            // The crack: a few milliseconds of bright noise, the supersonic snap of the round.
            float crack = crackHp.Process(w) * Synth.Hit(t, 0.0004f, g.CrackT60);
            // The body: noise through a band that falls in pitch as the gas expands.
            if ((i & 31) == 0)
            {
                float k = MathF.Min(1f, t / MathF.Max(g.BodyT60, 0.01f));
                float hz = g.BodyHzStart * MathF.Pow(g.BodyHzEnd / g.BodyHzStart, k);
                body.SetBandPass(hz, g.BodyQ);
                bodyLp.SetLowPass(hz * 2.5f);
            }
            float b = bodyLp.Process(body.Process(w)) * Synth.Hit(t, 0.001f, g.BodyT60) * 2.2f;
            // The thump: a falling sine felt in the chest more than heard.
            float thz = g.ThumpHzEnd + (g.ThumpHzStart - g.ThumpHzEnd) * Synth.Decay(t, g.ThumpT60 * 0.5f);
            thumpPhase += thz / Synth.Rate;
            float th = MathF.Sin((float)(2 * Math.PI * thumpPhase)) * Synth.Hit(t, 0.002f, g.ThumpT60) * g.ThumpGain;
            float dry = crack + b + th;
            float wet = verb.Process(verbLp.Process(dry * Synth.Decay(t, 0.08f)));
            // Soft saturation gives the transient its punch without hard clipping.
            s[i] = MathF.Tanh(dry * 1.6f) + wet * g.TailGain;
        }
        return Synth.Master(s, g.Peak * 0.38f, 0.95f, 0.3f, 20f);
    }

    public static float[] Pistol() => Shot(11, new Gun(0.45f, 2500f, 0.03f, 1800f, 350f, 0.12f, 1.1f, 170f, 60f, 0.12f, 0.6f, 0.35f, 0.8f, 0.72f, 0.9f));
    public static float[] Rifle() => Shot(23, new Gun(0.5f, 3200f, 0.025f, 2400f, 500f, 0.09f, 1.3f, 140f, 55f, 0.1f, 0.55f, 0.4f, 0.9f, 0.75f, 0.92f));
    public static float[] Shotgun() => Shot(37, new Gun(0.8f, 1800f, 0.05f, 1200f, 180f, 0.25f, 0.8f, 110f, 40f, 0.25f, 0.9f, 0.45f, 1.1f, 0.8f, 0.95f));
    public static float[] Sniper() => Shot(41, new Gun(1.6f, 3800f, 0.04f, 2600f, 300f, 0.18f, 1.2f, 120f, 45f, 0.2f, 0.8f, 0.9f, 1.6f, 0.88f, 0.95f));

    /// <summary>A string let go: a plucked low string with a fast fade, and the arrow's whoosh on top.</summary>
    public static float[] BowRelease()
    {
        int n = Synth.Samples(0.6f);
        var s = new float[n];
        var noise = new Noise(53);
        // Plucked string by a delay line with a gentle loss filter.
        int period = Synth.Rate / 98;
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = noise.Next() * 0.8f;
        int p = 0; float last = 0;
        var whoosh = Biquad.BandPass(600f, 1.5f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float v = line[p];
            float nv = (v + last) * 0.5f * 0.993f;
            last = v;
            line[p] = nv;
            if (++p >= period) p = 0;
            float str = v * Synth.Decay(t, 0.35f);
            if ((i & 31) == 0) whoosh.SetBandPass(600f + 2600f * MathF.Min(1f, t / 0.18f), 1.5f);
            float air = whoosh.Process(noise.Next()) * Synth.Hit(t - 0.01f, 0.04f, 0.2f) * 0.9f;
            // A soft wooden knock of the limbs as they stop.
            float knock = MathF.Sin(2 * MathF.PI * 320f * t) * Synth.Hit(t, 0.001f, 0.03f) * 0.5f;
            s[i] = str + air + knock;
        }
        return Synth.Finish(s, 0.8f, 0.5f, 20f);
    }

    /// <summary>The hollow "thoomp" of a launched grenade: low pop, muffled gas, a tube resonance.</summary>
    public static float[] GrenadeLauncher()
    {
        int n = Synth.Samples(0.7f);
        var s = new float[n];
        var noise = new Noise(67);
        var lp = Biquad.LowPass(900f, 0.9f);
        var tube = Biquad.BandPass(240f, 6f);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = 55f + 130f * Synth.Decay(t, 0.12f);
            ph += hz / Synth.Rate;
            float pop = MathF.Sin((float)(2 * Math.PI * ph)) * Synth.Hit(t, 0.003f, 0.3f);
            float w = noise.Next();
            float gas = lp.Process(w) * Synth.Hit(t, 0.002f, 0.18f) * 0.9f;
            float ring = tube.Process(w) * Synth.Hit(t, 0.004f, 0.25f) * 2.5f;
            s[i] = MathF.Tanh((pop + gas + ring) * 1.4f);
        }
        return Synth.Finish(s, 0.9f, 0.5f, 30f);
    }

    /// <summary>A blast: sharp front, a sub-bass drop, a long rumble that darkens, and debris crackle.</summary>
    public static float[] Explosion()
    {
        int n = Synth.Samples(2.6f);
        var s = new float[n];
        var noise = new Noise(71);
        var rumble = Biquad.LowPass(2000f, 0.7f);
        var rumble2 = Biquad.LowPass(2000f, 0.7f);
        var front = Biquad.HighPass(1200f);
        var crackle = Biquad.BandPass(2500f, 2f);
        var verb = new Reverb(1.5f, 0.85f, 0.5f);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float w = noise.Next();
            if ((i & 63) == 0)
            {
                float hz = 180f + 2400f * Synth.Decay(t, 0.5f);
                rumble.SetLowPass(hz, 0.7f);
                rumble2.SetLowPass(hz, 0.7f);
            }
            float body = rumble2.Process(rumble.Process(w)) * Synth.Hit(t, 0.004f, 1.8f) * 2.4f;
            float hit = front.Process(w) * Synth.Hit(t, 0.0005f, 0.06f) * 1.2f;
            float hz2 = 28f + 70f * Synth.Decay(t, 0.4f);
            ph += hz2 / Synth.Rate;
            float sub = MathF.Sin((float)(2 * Math.PI * ph)) * Synth.Hit(t, 0.006f, 1.2f) * 0.9f;
            // Sparse crackle of falling bits, thinning out over time.
            float grain = noise.Unit() < 0.004f * Synth.Decay(t - 0.2f, 1.5f) ? noise.Next() * 6f : 0f;
            float deb = crackle.Process(grain) * (t > 0.15f ? 1f : 0f);
            float dry = body + hit + sub + deb * 0.6f;
            s[i] = MathF.Tanh(dry * 1.3f) + verb.Process(dry * 0.3f) * 0.5f;
        }
        return Synth.Finish(s, 0.95f, 0.3f, 60f);
    }

    /// <summary>Glass: a bright crash then scattered tinkles of shards, each a few inharmonic high partials.</summary>
    public static float[] GlassBreak()
    {
        int n = Synth.Samples(1.2f);
        var s = new float[n];
        var noise = new Noise(79);
        var hp = Biquad.HighPass(3000f, 0.9f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            s[i] = hp.Process(noise.Next()) * Synth.Hit(t, 0.001f, 0.25f) * 0.8f;
        }
        // Shards: first a dense cluster, then stragglers hitting the floor.
        for (int k = 0; k < 38; k++)
        {
            float at = k < 14 ? noise.Range(0f, 0.08f) : noise.Range(0.08f, 0.9f) * noise.Range(0.4f, 1f);
            float f0 = noise.Range(2200f, 6500f);
            float amp = noise.Range(0.15f, 0.5f) * (k < 14 ? 1f : 0.7f);
            float dec = noise.Range(0.05f, 0.25f);
            int start = Synth.Samples(at);
            int len = Synth.Samples(dec * 1.2f);
            float[] ratios = { 1f, 1.52f, 2.37f };
            for (int i = 0; i < len && start + i < n; i++)
            {
                float t = i / (float)Synth.Rate;
                float e = Synth.Hit(t, 0.0003f, dec);
                float v = 0;
                for (int r = 0; r < ratios.Length; r++) v += MathF.Sin(2 * MathF.PI * f0 * ratios[r] * t) / (r + 1);
                s[start + i] += v * e * amp;
            }
        }
        return Synth.Finish(s, 0.85f, 0.3f, 40f);
    }

    /// <summary>Wood: a snap, splintering crackle, and the hollow knock of the planks' low modes.</summary>
    public static float[] WoodBreak()
    {
        int n = Synth.Samples(1.0f);
        var s = new float[n];
        var noise = new Noise(83);
        var snap = Biquad.BandPass(1400f, 1.2f);
        var splinter = Biquad.BandPass(900f, 2.5f);
        float[] modes = { 165f, 262f, 410f, 640f };
        float[] modeGain = { 1f, 0.7f, 0.45f, 0.3f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float w = noise.Next();
            float a = snap.Process(w) * Synth.Hit(t, 0.0005f, 0.05f) * 3f;
            // Splinters: clustered impulses over the first 400 ms.
            float dens = 0.03f * Synth.Decay(t, 0.45f);
            float imp = noise.Unit() < dens ? noise.Next() * 4f : 0f;
            float b = splinter.Process(imp);
            float knock = 0;
            for (int m = 0; m < modes.Length; m++)
                knock += MathF.Sin(2 * MathF.PI * modes[m] * t * (1f + 0.02f * m)) * modeGain[m] * Synth.Hit(t, 0.001f, 0.12f + 0.05f * m);
            // Second knock: the broken half landing.
            float t2 = t - 0.22f;
            float knock2 = t2 > 0 ? MathF.Sin(2 * MathF.PI * 190f * t2) * Synth.Hit(t2, 0.001f, 0.1f) * 0.6f : 0f;
            s[i] = MathF.Tanh(a + b + knock * 0.8f + knock2);
        }
        return Synth.Finish(s, 0.85f, 0.3f, 40f);
    }

    /// <summary>Metal: a clang of inharmonic partials that ring long, with a scrape of noise on the hit.</summary>
    public static float[] MetalBreak()
    {
        int n = Synth.Samples(1.8f);
        var s = new float[n];
        var noise = new Noise(89);
        var hit = Biquad.BandPass(3000f, 1.5f);
        float[] partials = { 392f, 1071f, 1627f, 2293f, 2990f, 3843f };
        float[] gains = { 1f, 0.8f, 0.55f, 0.4f, 0.3f, 0.2f };
        float[] decays = { 1.4f, 1.1f, 0.8f, 0.6f, 0.45f, 0.3f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float v = hit.Process(noise.Next()) * Synth.Hit(t, 0.0005f, 0.06f) * 2f;
            for (int p = 0; p < partials.Length; p++)
            {
                // A slow beat between near partials keeps it alive, like a real sheet.
                float beat = 1f + 0.15f * MathF.Sin(2 * MathF.PI * (1.3f + p) * t);
                v += MathF.Sin(2 * MathF.PI * partials[p] * t) * gains[p] * beat * Synth.Hit(t, 0.0008f, decays[p]) * 0.35f;
            }
            // A second, duller clang as the piece hits the ground.
            float t2 = t - 0.35f;
            if (t2 > 0)
                v += (MathF.Sin(2 * MathF.PI * 523f * t2) + 0.6f * MathF.Sin(2 * MathF.PI * 1390f * t2)) * Synth.Hit(t2, 0.001f, 0.5f) * 0.25f;
            s[i] = v;
        }
        return Synth.Finish(s, 0.85f, 0.3f, 50f);
    }

    /// <summary>Hard shoe on concrete: heel thump and a gritty scuff. The variant shifts pitch, timing and grit.</summary>
    public static float[] FootstepConcrete(int variant)
    {
        var noise = new Noise((uint)(101 + variant * 7919));
        int n = Synth.Samples(0.22f);
        var s = new float[n];
        float pitch = 1f + (variant - 1.5f) * 0.06f;
        var scuff = Biquad.BandPass(2200f * pitch, 1.4f);
        var heel = Biquad.LowPass(500f * pitch, 1.2f);
        float toe = 0.045f + variant * 0.008f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float w = noise.Next();
            float h = heel.Process(w) * Synth.Hit(t, 0.001f, 0.05f) * 3.2f;
            float thump = MathF.Sin(2 * MathF.PI * 95f * pitch * t) * Synth.Hit(t, 0.002f, 0.06f) * 0.7f;
            float sc = scuff.Process(w) * (Synth.Hit(t, 0.0008f, 0.03f) + 0.7f * Synth.Hit(t - toe, 0.002f, 0.05f)) * 1.4f;
            s[i] = h + thump + sc;
        }
        return Synth.Finish(s, 0.7f, 0.3f, 15f);
    }

    /// <summary>Step on grass or gravel-soft ground: a cluster of tiny crunches, no hard heel.</summary>
    public static float[] FootstepGrass(int variant)
    {
        var noise = new Noise((uint)(211 + variant * 104729));
        int n = Synth.Samples(0.3f);
        var s = new float[n];
        float pitch = 1f + (variant - 1.5f) * 0.08f;
        var crunch = Biquad.BandPass(3400f * pitch, 0.9f);
        var soft = Biquad.LowPass(700f * pitch);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float w = noise.Next();
            float env = Synth.Hit(t, 0.012f, 0.16f);
            // Rustle: noise gated into grains, denser at the start of the step.
            float grain = noise.Unit() < 0.25f * env ? w * 1.6f : w * 0.25f;
            float c = crunch.Process(grain) * env;
            float body = soft.Process(w) * Synth.Hit(t, 0.006f, 0.08f) * 1.5f;
            s[i] = c + body;
        }
        return Synth.Finish(s, 0.6f, 1f, 20f);
    }

    /// <summary>A clock warning: two bright rising chimes, clear over gunfire and breaking glass.</summary>
    public static float[] TimeWarning()
    {
        int n = Synth.Samples(0.62f);
        var s = new float[n];
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            bool second = t >= 0.26f;
            float local = second ? t - 0.26f : t;
            float hz = second ? 1318.5f : 987.8f;
            ph += hz / Synth.Rate;
            float tone = MathF.Sin((float)(2 * Math.PI * ph)) + 0.35f * MathF.Sin((float)(4 * Math.PI * ph));
            s[i] = tone * Synth.Hit(local, 0.004f, second ? 0.3f : 0.2f) * 0.5f;
        }
        return Synth.Finish(s, 0.7f, 1f, 20f);
    }

    /// <summary>Interface click: a short falling blip over a tiny tick, soft enough to hear hundreds of times.</summary>
    public static float[] Click()
    {
        int n = Synth.Samples(0.07f);
        var s = new float[n];
        var noise = new Noise(307);
        var tick = Biquad.HighPass(4000f);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = 1250f + 650f * Synth.Decay(t, 0.02f);
            ph += hz / Synth.Rate;
            float blip = MathF.Sin((float)(2 * Math.PI * ph)) * Synth.Hit(t, 0.001f, 0.045f);
            float tk = tick.Process(noise.Next()) * Synth.Hit(t, 0.0002f, 0.006f) * 0.5f;
            s[i] = blip + tk;
        }
        return Synth.Finish(s, 0.55f, 0.5f, 10f);
    }
}
