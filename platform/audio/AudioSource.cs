using Platform.Core;

namespace Platform.Audio;

/// <summary>A sound: mono float samples at a sample rate, made in code.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;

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

public sealed class NullAudioBackend : IAudioBackend
{
    readonly Dictionary<AudioSource, double> _until = new();
    public bool HasDevice => false;

    public void Play(AudioSource s, AudioClip clip, bool oneShot)
    {
        if (clip == null) return;
        double now = Engine.Current?.Clock.RealTime ?? 0;
        _until[s] = s.Loop && !oneShot ? double.PositiveInfinity : now + clip.Length / MathF.Max(0.01f, MathF.Abs(s.Pitch));
    }

    public void Stop(AudioSource s) => _until.Remove(s);

    public bool IsPlaying(AudioSource s) =>
        _until.TryGetValue(s, out var t) && t > (Engine.Current?.Clock.RealTime ?? 0);
}

/// <summary>Where the ears are: the main camera carries one.</summary>
public sealed class AudioListener : Component
{
    public static AudioListener Active { get; private set; }
    protected internal override void OnEnable() => Active = this;
    protected internal override void OnDisable() { if (Active == this) Active = null; }
}

/// <summary>
/// A sound emitter on an object. 3D sources (spatial blend 1) fade linearly to silence at
/// <see cref="MaxDistance"/> from the listener.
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
    public float DopplerLevel = 1f;
    public bool BypassEffects, BypassListenerEffects, BypassReverbZones;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public bool LinearRolloff = true;

    public static IAudioBackend Backend { get; set; } = new NullAudioBackend();

    [ResetOnEngineStart]
    static void ResetBackend() { if (Backend is NullAudioBackend) Backend = new NullAudioBackend(); }

    public bool IsPlaying => Backend.IsPlaying(this);

    public void Play()
    {
        if (Clip != null) Backend.Play(this, Clip, oneShot: false);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip != null) Backend.Play(this, clip, oneShot: true);
    }

    public void Stop() => Backend.Stop(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Loudness this source would have at <paramref name="listener"/>, before mute (0 to 1).</summary>
    public float LoudnessAt(System.Numerics.Vector3 listener)
    {
        float v = Volume;
        if (SpatialBlend <= 0f) return v;
        float d = System.Numerics.Vector3.Distance(Transform.Position, listener);
        float att = LinearRolloff
            ? Mathf.Clamp01(1f - (d - MinDistance) / MathF.Max(0.001f, MaxDistance - MinDistance))
            : Mathf.Clamp01(MinDistance / MathF.Max(d, MinDistance));
        if (d <= MinDistance) att = 1f;
        return v * Mathf.Lerp(1f, att, SpatialBlend);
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
