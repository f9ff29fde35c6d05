using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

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

    /// <summary>This run's mixer (the audio system sets the card's; silent until then).</summary>
    public static IAudioBackend Backend { get => AudioState.Current.Backend; set => AudioState.Current.Backend = value; }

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

    sealed class Registry { public readonly List<AudioSource> Sources = new(); }
    bool _registered;

    /// <summary>
    /// Every source of this engine that has been enabled on an active object and is not destroyed yet
    /// (it may be disabled or hidden now), so code that looks for the scene's sources each frame need not
    /// walk every object.
    /// </summary>
    public static IReadOnlyList<AudioSource> Known => Engine.Current?.Local<Registry>().Sources ?? (IReadOnlyList<AudioSource>)Array.Empty<AudioSource>();

    protected override void OnEnable()
    {
        if (!_registered && Engine.Current is { } e) { _registered = true; e.Local<Registry>().Sources.Add(this); }
        if (PlayOnAwake) Play();
    }

    protected override void OnDestroy()
    {
        if (_registered && Engine.Current is { } e) { _registered = false; e.Local<Registry>().Sources.Remove(this); }
    }

    protected override void OnDisable() => Stop();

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
