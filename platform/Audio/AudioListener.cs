using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>Where the ears are: the main camera carries one.</summary>
public sealed class AudioListener : Component
{
    public static AudioListener Active { get => AudioState.Current.Active; private set => AudioState.Current.Active = value; }

    /// <summary>Master volume of everything heard, 0 to 1.</summary>
    public static float Volume { get => AudioState.Current.Volume; set => AudioState.Current.Volume = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }

    /// <summary>
    /// Where sound is heard from right now: the active listener, else the main camera, else the origin.
    /// </summary>
    public static Vector3 HearingPosition
    {
        get { Listener.Find(out var position, out _); return position; }
    }

    /// <summary>
    /// Tell this engine's ears where the main camera is, so that a camera nobody gave a listener still
    /// hears (the rendering layer does, as its system is made).
    /// </summary>
    public static void RegisterMainCamera(Engine engine, Func<Transform> mainCamera) => engine.Local<AudioState>().MainCamera = mainCamera;

    protected override void OnEnable() => Active = this;
    protected override void OnDisable() { if (Active == this) Active = null; }
}
