using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>A sound: mono float samples at a sample rate, made in code.</summary>
/// <remarks>
/// Immutable: the clip keeps the samples it was made with and hands them out read-only, so the clips of
/// <see cref="Sounds"/>, made once, can serve every engine in the process.
/// </remarks>
public sealed class AudioClip
{
    readonly float[] _samples;

    public string Name { get; }
    public int SampleRate { get; }
    public ReadOnlySpan<float> Samples => _samples;
    public float Length => _samples.Length / (float)SampleRate;
    /// <summary>Made to repeat: its last sample flows into its first (music beds).</summary>
    public bool Loopable { get; init; }

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public override string ToString() => Name;
}
