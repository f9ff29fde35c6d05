using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>Short interface sounds that need no source in the scene (button clicks).</summary>
public static class Sfx
{
    /// <summary>A button's click, heard when the run has its audio system.</summary>
    public static void PlayClick()
    {
        if (AudioState.Current.Clicks) UiSounds.PlayClick();
    }
}
