using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>A sound: mono float samples at a sample rate, made in code.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Made to repeat: its last sample flows into its first (music beds).</summary>
    public bool Loopable { get; init; }

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public override string ToString() => Name;
}

/// <summary>What actually makes noise. Without a device the null backend keeps the game silent.</summary>
public interface IAudioBackend
{
    bool HasDevice { get; }
    void Play(AudioSource source, AudioClip clip, bool oneShot);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Once a frame: positions, volumes, mutes.</summary>
    void Update(Engine e) { }
}

/// <summary>
/// A backend that keeps its voices in a <see cref="Mixer"/>. The device backend has the sound card pull
/// samples from it; the null backend only lets the voices' play heads run on with the engine's real
/// time, so a game without speakers sees exactly the same playing state as one with them.
/// </summary>
public abstract class MixingBackend : IAudioBackend
{
    public Mixer Mixer { get; }
    protected MixingBackend(int outputRate) { Mixer = new Mixer(outputRate); }

    public abstract bool HasDevice { get; }

    public virtual void Play(AudioSource s, AudioClip clip, bool oneShot)
    {
        if (clip == null || s == null) return;
        Sync();
        Mixer.Start(s, clip, oneShot, oneShot ? s.PendingVolumeScale : 1f);
    }

    public void Stop(AudioSource s) { Sync(); Mixer.StopSource(s); }

    public bool IsPlaying(AudioSource s) { Sync(); return Mixer.IsPlaying(s); }

    public virtual void Update(Engine e)
    {
        Sync();
        Listener.Find(out var pos, out var right);
        Mixer.Update(pos, right, e?.Clock.UnscaledDeltaTime ?? 0f);
    }

    /// <summary>Catch the play heads up with the clock (only the silent backend needs to).</summary>
    protected virtual void Sync() { }
}

public sealed class NullAudioBackend : MixingBackend
{
    double _last = double.NaN;
    public NullAudioBackend() : base(Synth.Rate) { }
    public override bool HasDevice => false;

    protected override void Sync()
    {
        double now = Engine.Current?.Clock.RealTime ?? 0;
        if (double.IsNaN(_last) || now < _last) { _last = now; return; }
        double dt = now - _last;
        _last = now;
        if (dt > 0) Mixer.Advance(dt);
    }
}

/// <summary>Where the ears are: the main camera carries one.</summary>
public sealed class AudioListener : Component
{
    public static AudioListener Active { get; private set; }

    /// <summary>Master volume of everything heard, 0 to 1.</summary>
    public static float Volume { get => _volume; set => _volume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }
    static float _volume = 1f;

    [ResetOnEngineStart]
    static void Reset() { Active = null; _volume = 1f; }

    protected internal override void OnEnable() => Active = this;
    protected internal override void OnDisable() { if (Active == this) Active = null; }
}

internal static class Listener
{
    /// <summary>
    /// The active listener, else the main camera (a camera nobody gave a listener still hears), else
    /// the object tagged "MainCamera", else the world origin facing +Z.
    /// </summary>
    /// <summary>The main camera's transform, or null; set by the rendering layer, which knows cameras.</summary>
    public static Func<Transform> MainCamera;

    public static void Find(out Vector3 position, out Vector3 right)
    {
        Transform t = AudioListener.Active?.Transform;
        if (t == null && Engine.Current != null)
            t = MainCamera?.Invoke() ?? GameObject.FindWithTag("MainCamera")?.Transform;
        if (t == null) { position = Vector3.Zero; right = Vector3.UnitX; return; }
        position = t.Position;
        right = t.Right;
    }
}

/// <summary>
/// A sound emitter on an object. 3D sources (spatial blend 1) fade linearly to silence at
/// <see cref="MaxDistance"/> from the listener and pan by where they are relative to the listener's right.
/// A muted source keeps playing silently, as a volume knob turned down would.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip Clip;
    public bool Mute;
    public bool Loop;
    public bool PlayOnAwake;
    public float Volume = 1f;
    public float Pitch = 1f;
    /// <summary>0 = flat 2D sound, 1 = fully positional.</summary>
    public float SpatialBlend;
    /// <summary>How much movement bends the pitch; 0 turns it off.</summary>
    public float DopplerLevel = 1f;
    public bool BypassEffects, BypassListenerEffects, BypassReverbZones;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    /// <summary>Linear fade from <see cref="MinDistance"/> to silence at <see cref="MaxDistance"/>; otherwise 1/distance.</summary>
    public bool LinearRolloff = true;
    /// <summary>-1 left to 1 right, for 2D sources.</summary>
    public float PanStereo;

    internal float PendingVolumeScale = 1f;

    public static IAudioBackend Backend { get; set; } = new NullAudioBackend();

    [ResetOnEngineStart]
    static void ResetBackend() { if (Backend is NullAudioBackend || Backend == null) Backend = new NullAudioBackend(); }

    public bool IsPlaying => Backend.IsPlaying(this);

    /// <summary>Start <see cref="Clip"/> from the top (restarting it if it already plays); one-shots carry on.</summary>
    public void Play()
    {
        if (Clip == null) return;
        AudioHistory.Record(this, Clip, oneShot: false);
        Backend.Play(this, Clip, oneShot: false);
    }

    /// <summary>Play <paramref name="clip"/> once over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        AudioHistory.Record(this, clip, oneShot: true);
        PendingVolumeScale = MathF.Max(0f, volumeScale);
        Backend.Play(this, clip, oneShot: true);
        PendingVolumeScale = 1f;
    }

    /// <summary>Stops the clip and any one-shots of this source.</summary>
    public void Stop() => Backend.Stop(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Loudness this source would have at <paramref name="listener"/>, before mute (0 to 1).</summary>
    public float LoudnessAt(Vector3 listener)
    {
        float v = Volume;
        if (SpatialBlend <= 0f) return v;
        float d = Vector3.Distance(Transform.Position, listener);
        float att = LinearRolloff
            ? Mathf.Clamp01(1f - (d - MinDistance) / MathF.Max(0.001f, MaxDistance - MinDistance))
            : Mathf.Clamp01(MinDistance / MathF.Max(d, MinDistance));
        if (d <= MinDistance) att = 1f;
        if (d >= MaxDistance && LinearRolloff) att = 0f;
        return v * Mathf.Lerp(1f, att, SpatialBlend);
    }

    /// <summary>Left-right position of this source as heard at the listener, -1 to 1.</summary>
    public float PanAt(Vector3 listener, Vector3 listenerRight)
    {
        float pan2d = Mathf.Clamp(PanStereo, -1f, 1f);
        if (SpatialBlend <= 0f) return pan2d;
        var to = Transform.Position - listener;
        float len = to.Length();
        float pan3d = len < 1e-4f ? 0f : Mathf.Clamp(Vector3.Dot(to / len, Vector3.Normalize(listenerRight)), -1f, 1f);
        return Mathf.Lerp(pan2d, pan3d, SpatialBlend);
    }
}

/// <summary>Short interface sounds that need no source in the scene (button clicks).</summary>
public static class Sfx
{
    /// <summary>Set by the audio layer once its clips exist.</summary>
    public static Action ClickHandler;

    [ResetOnEngineStart]
    static void Reset() => ClickHandler = null;

    public static void PlayClick() => ClickHandler?.Invoke();
}
