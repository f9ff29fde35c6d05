using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>Where the ears are: the main camera carries one.</summary>
public sealed class AudioListener : Component
{
    public static AudioListener Active { get; private set; }

    /// <summary>Master volume of everything heard, 0 to 1.</summary>
    public static float Volume { get => _volume; set => _volume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }
    static float _volume = 1f;

    /// <summary>
    /// Where sound is heard from right now: the active listener, else the main camera, else the origin.
    /// </summary>
    public static Vector3 HearingPosition
    {
        get { Listener.Find(out var position, out _); return position; }
    }

    [ResetOnEngineStart]
    static void Reset() { Active = null; _volume = 1f; }

    protected internal override void OnEnable() => Active = this;
    protected internal override void OnDisable() { if (Active == this) Active = null; }
}
