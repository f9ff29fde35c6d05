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
        // A one-shot of a 3D source with linear roll-off, started beyond its reach, is silent for the whole
        // of its short life: no voice for it (thirty NPCs' footsteps out of earshot, say).
        if (oneShot && OutOfReach(s)) return;
        Mixer.Start(s, clip, oneShot, oneShot ? s.PendingVolumeScale : 1f);
    }

    static bool OutOfReach(AudioSource s)
    {
        if (s.SpatialBlend < 1f || !s.LinearRolloff || s.Transform == null) return false;
        Listener.Find(out var ear, out _);
        return Vector3.DistanceSquared(ear, s.Transform.Position) >= s.MaxDistance * s.MaxDistance;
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
