using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

internal static class Listener
{
    /// <summary>
    /// The active listener, else the main camera (a camera nobody gave a listener still hears), else
    /// the object tagged "MainCamera", else the world origin facing +Z.
    /// </summary>
    public static void Find(out Vector3 position, out Vector3 right)
    {
        Transform t = AudioListener.Active?.Transform;
        if (t == null && Engine.Current != null)
            t = AudioState.Current.MainCamera?.Invoke() ?? GameObject.FindWithTag("MainCamera")?.Transform;
        if (t == null) { position = Vector3.Zero; right = Vector3.UnitX; return; }
        position = t.Position;
        right = t.Right;
    }
}
