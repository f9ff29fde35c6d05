using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// The sound of one run: its mixer, how a windowed run opens the card, the listener that is on, the
/// master volume and who tells the ears where the main camera is. Lives on its engine, so a new run
/// starts silent and with the defaults.
/// </summary>
internal sealed class AudioState
{
    public IAudioBackend Backend = new NullAudioBackend();
    public Func<IAudioBackend> OpenDevice = RaylibAudioBackend.TryOpen;
    public AudioListener Active;
    public float Volume = 1f;
    /// <summary>The main camera's transform, or null; the rendering layer registers it as it installs.</summary>
    public Func<Transform> MainCamera;
    /// <summary>Whether button clicks are heard: the audio system is installed.</summary>
    public bool Clicks;

    public static AudioState Current => Engine.LocalOfCurrent<AudioState>();
}
