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
