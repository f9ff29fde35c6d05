using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// Plugs sound into the frame: after rendering, every playing source's position, volume and mute reach
/// the mixer. Installed for every run; only windowed runs with a working device get a sound card.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    public const string SilentLine = "No audio device: running silently.";

    /// <summary>How a windowed run opens the sound card; tests swap it for one that has none.</summary>
    public static Func<IAudioBackend> OpenDevice { get => AudioState.Current.OpenDevice; set => AudioState.Current.OpenDevice = value; }

    public static void Install(Engine engine)
    {
        engine.AddSystem(new AudioSystem());
        AudioScenarioChecks.Register();
        engine.Local<AudioState>().Clicks = true;
        IAudioBackend device = null;
        if (!engine.Options.Headless)
        {
            try { device = OpenDevice?.Invoke(); }
            catch (Exception) { device = null; }   // reported below, in the one line
        }
        if (device == null || !device.HasDevice)
        {
            AudioSource.Backend = new NullAudioBackend();
            Log.Info(SilentLine);
        }
        else
        {
            AudioSource.Backend = device;
            Log.Info($"Audio device ready: {Synth.Rate} Hz stereo.");
        }
        // Synthesise everything off the main thread so the menu comes up at once, and silent runs too:
        // a clip's length decides when its one-shot ends, and making it the first time a level fires
        // cost a headless level a few hundred milliseconds of its frames.
        Task.Run(() =>
        {
            try { Sounds.Preload(); }
            catch (Exception ex) { Log.Error($"Sound synthesis failed: {ex.Message}"); }
        });
    }

    public void Render(Engine e) => AudioSource.Backend?.Update(e);

    public void Shutdown(Engine e)
    {
        if (AudioSource.Backend is IDisposable d)
        {
            try { d.Dispose(); } catch (Exception ex) { Log.Info($"Audio device did not close cleanly ({ex.Message})."); }
        }
        AudioSource.Backend = new NullAudioBackend();
    }
}

/// <summary>Interface sounds: one flat source that lives across scenes, made on the first click.</summary>
public static class UiSounds
{
    sealed class Source { public AudioSource Value; }

    public static void PlayClick() => Play("click", 0.8f);

    /// <summary>Play a named clip as an interface sound; honours the player's sound-effects switch.</summary>
    public static void Play(string clipName, float volume = 1f)
    {
        // "Sound" 0 means the player switched effects off; a store that never had it plays them.
        if (Engine.Current == null || (Prefs.HasKey("Sound") && Prefs.GetInt("Sound") == 0)) return;
        var clip = Sounds.Get(clipName);
        if (clip == null) return;
        // One per engine: it dies with the engine's objects.
        var held = Engine.Current.Local<Source>();
        if (held.Value == null || held.Value.IsDestroyed)
        {
            var go = new GameObject("UiSound");
            Objects.DontDestroyOnLoad(go);
            held.Value = go.AddComponent<AudioSource>();
            held.Value.SpatialBlend = 0f;
            held.Value.DopplerLevel = 0f;
        }
        held.Value.PlayOneShot(clip, volume);
    }
}
