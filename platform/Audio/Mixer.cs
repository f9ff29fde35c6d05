using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// Our own software mixer: the voices that play, their play heads, and the stereo mix. The main thread
/// starts and stops voices and, once a frame, turns each source's settings and position into target
/// gains and a playback rate; the device's thread renders, gliding every gain toward its target so
/// volume changes, mutes, stops and moving sources never click.
/// </summary>
public sealed class Mixer
{
    internal sealed class Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public bool OneShot;
        public float VolumeScale = 1f;
        public bool Loop;
        public double Position;          // in clip samples
        public double Step;              // clip samples per output sample
        public float TargetL, TargetR;
        public float GainL, GainR;
        public bool GainsSet;
        public float FadeIn = 1f;        // 0..1 ramp for clips that start off zero
        public float FadeOut = 1f;       // 1..0 ramp once stopped
        public bool Stopping;
        public bool Finished;
        public float LastDistance = float.NaN;
        public float Doppler = 1f;
    }

    readonly object _gate = new();
    readonly List<Voice> _voices = new(128);
    // Voices that have ended, for the next sounds: a fight starts several a second. Touched under _gate only.
    readonly Stack<Voice> _spare = new(256);

    /// <summary>Take voice <paramref name="i"/> out (under the gate) and keep it for a later sound.</summary>
    void Drop(int i)
    {
        var v = _voices[i];
        _voices.RemoveAt(i);
        v.Source = null; v.Clip = null;
        if (_spare.Count < 256) _spare.Push(v);
    }
    public int OutputRate { get; }

    /// <summary>Ramp length for stops and hard starts: about 3 ms, short enough to keep attacks sharp.</summary>
    readonly float _rampStep;
    /// <summary>Per-sample glide of gains toward their targets (about 5 ms).</summary>
    readonly float _glide;

    const float SpeedOfSound = 343f;

    public Mixer(int outputRate)
    {
        OutputRate = outputRate;
        _rampStep = 1f / (0.003f * outputRate);
        _glide = 1f - MathF.Exp(-1f / (0.005f * outputRate));
    }

    /// <summary>Frames rendered so far (the device pulls them; diagnostics and tests).</summary>
    public long FramesRendered => Interlocked.Read(ref _framesRendered);
    long _framesRendered;

    /// <summary>Voices still sounding (stopping ones included), for diagnostics.</summary>
    public int VoiceCount { get { lock (_gate) return _voices.Count; } }

    internal void Start(AudioSource s, AudioClip clip, bool oneShot, float volumeScale)
    {
        Voice v;
        lock (_gate)
        {
            v = _spare.Count > 0 ? _spare.Pop() : new Voice();
            v.Source = s;
            v.Clip = clip;
            v.OneShot = oneShot;
            v.VolumeScale = volumeScale;
            v.Loop = !oneShot && s.Loop;
            v.Position = 0;
            v.Step = StepFor(clip, s.Pitch, 1f);
            v.TargetL = v.TargetR = v.GainL = v.GainR = 0f;
            v.GainsSet = false;
            v.FadeIn = clip.Samples.Length > 0 && MathF.Abs(clip.Samples[0]) > 1e-3f ? 0f : 1f;
            v.FadeOut = 1f;
            v.Stopping = v.Finished = false;
            v.LastDistance = float.NaN;
            v.Doppler = 1f;
            // Play() restarts the source's clip; one-shots layer over it.
            if (!oneShot)
                foreach (var o in _voices)
                    if (o.Source == s && !o.OneShot) o.Stopping = true;
            _voices.Add(v);
        }
        // Gains for the very first samples, before the next frame's update.
        Listener.Find(out var pos, out var right);
        lock (_gate) Target(v, pos, right, 0f);
    }

    internal void StopSource(AudioSource s)
    {
        lock (_gate)
            foreach (var v in _voices)
                if (v.Source == s) v.Stopping = true;
    }

    internal bool IsPlaying(AudioSource s)
    {
        lock (_gate)
            foreach (var v in _voices)
                if (v.Source == s && !v.Stopping && !v.Finished) return true;
        return false;
    }

    double StepFor(AudioClip clip, float pitch, float doppler)
    {
        // A pitch of 0 would freeze a one-shot forever; the floor keeps every sound finite.
        float p = Math.Clamp(MathF.Abs(float.IsNaN(pitch) ? 1f : pitch), 0.01f, 4f) * doppler;
        return clip.SampleRate / (double)OutputRate * p;
    }

    /// <summary>Once a frame on the main thread: listener-relative gains, pan, pitch and loop flags.</summary>
    public void Update(Vector3 listener, Vector3 listenerRight, float dt)
    {
        lock (_gate)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.Finished) { Drop(i); continue; }
                if (v.Source == null || v.Source.IsDestroyed || v.Source.GameObject == null || v.Source.GameObject.IsDestroyed)
                {
                    v.Stopping = true;
                    continue;
                }
                Target(v, listener, listenerRight, dt);
            }
        }
    }

    void Target(Voice v, Vector3 listener, Vector3 right, float dt)
    {
        var s = v.Source;
        if (s == null || s.GameObject == null) return;
        if (!v.OneShot) v.Loop = s.Loop;
        float gain = s.Mute ? 0f : Math.Clamp(s.LoudnessAt(listener) * v.VolumeScale, 0f, 4f) * AudioListener.Volume;
        float pan = s.PanAt(listener, right);
        // Balance law: centre keeps both sides at full, a hard pan silences the far side.
        float a = (pan + 1f) * MathF.PI * 0.25f;
        v.TargetL = gain * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(a));
        v.TargetR = gain * MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(a));
        if (!v.GainsSet) { v.GainL = v.TargetL; v.GainR = v.TargetR; v.GainsSet = true; }

        float doppler = 1f;
        if (s.DopplerLevel > 0f && s.SpatialBlend > 0f)
        {
            float d = Vector3.Distance(s.Transform.Position, listener);
            if (!float.IsNaN(v.LastDistance) && dt > 1e-5f)
            {
                float closing = -(d - v.LastDistance) / dt;   // metres a second toward the listener
                float f = SpeedOfSound / MathF.Max(1f, SpeedOfSound - closing * s.DopplerLevel * s.SpatialBlend);
                v.Doppler += (Math.Clamp(f, 0.5f, 2f) - v.Doppler) * 0.5f;
            }
            v.LastDistance = d;
            doppler = v.Doppler;
        }
        v.Step = StepFor(v.Clip, s.Pitch, doppler);
    }

    /// <summary>Move every play head on by <paramref name="seconds"/> without producing sound (no device).</summary>
    public void Advance(double seconds)
    {
        lock (_gate)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.Stopping) { Drop(i); continue; }
                v.Position += v.Step * seconds * OutputRate;
                int len = v.Clip.Samples.Length;
                if (v.Position >= len)
                {
                    if (v.Loop && len > 0) v.Position %= len;
                    else { v.Finished = true; Drop(i); }
                }
            }
        }
    }

    /// <summary>
    /// Render <paramref name="stereo"/>.Length / 2 frames of interleaved left/right samples, replacing
    /// what is in the buffer. Called on the device's thread.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        Interlocked.Add(ref _framesRendered, frames);
        lock (_gate)
        {
            for (int vi = _voices.Count - 1; vi >= 0; vi--)
            {
                var v = _voices[vi];
                if (v.Finished) continue;
                var data = v.Clip.Samples;
                int len = data.Length;
                if (len == 0) { v.Finished = true; continue; }
                double pos = v.Position, step = v.Step;
                float gl = v.GainL, gr = v.GainR, tl = v.TargetL, tr = v.TargetR;
                float fin = v.FadeIn, fout = v.FadeOut;
                bool loop = v.Loop, stopping = v.Stopping;
                for (int f = 0; f < frames; f++)
                {
                    int i = (int)pos;
                    float frac = (float)(pos - i);
                    float s0 = data[i];
                    float s1 = i + 1 < len ? data[i + 1] : (loop ? data[0] : 0f);
                    float x = s0 + (s1 - s0) * frac;
                    gl += (tl - gl) * _glide;
                    gr += (tr - gr) * _glide;
                    if (fin < 1f) fin = MathF.Min(1f, fin + _rampStep);
                    if (stopping)
                    {
                        fout -= _rampStep;
                        if (fout <= 0f) { v.Finished = true; break; }
                    }
                    float k = fin * fout;
                    stereo[2 * f] += x * gl * k;
                    stereo[2 * f + 1] += x * gr * k;
                    pos += step;
                    if (pos >= len)
                    {
                        if (loop) pos -= len * Math.Floor(pos / len);
                        else { v.Finished = true; break; }
                    }
                }
                v.Position = pos; v.GainL = gl; v.GainR = gr; v.FadeIn = fin; v.FadeOut = fout;
            }
        }
        // Many loud sounds at once: round the peaks off instead of letting the card clip them.
        for (int i = 0; i < stereo.Length; i++)
        {
            float x = stereo[i];
            float ax = MathF.Abs(x);
            if (ax > 0.8f) stereo[i] = MathF.Sign(x) * (0.8f + 0.2f * MathF.Tanh((ax - 0.8f) / 0.2f));
        }
    }
}
