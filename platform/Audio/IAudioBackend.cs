using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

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
