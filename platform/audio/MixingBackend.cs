using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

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
