using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>Short interface sounds that need no source in the scene (button clicks).</summary>
public static class Sfx
{
    /// <summary>Set by the audio layer once its clips exist.</summary>
    public static Action ClickHandler;

    [ResetOnEngineStart]
    static void Reset() => ClickHandler = null;

    public static void PlayClick() => ClickHandler?.Invoke();
}
