using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>Who listens for shots: the scene's NPC registry.</summary>
public interface IShotListener
{
    void HearShot(Vector3 position, float time, GameObject shooter);
}

/// <summary>Every shot that is not silent is reported here, so the scene's listeners hear it.</summary>
public static class Gunfire
{
    public static void Report(Vector3 position, GameObject shooter)
    {
        foreach (var l in Component.FindObjectsOfType<IShotListener>())
            l.HearShot(position, Time.GameTime, shooter);
    }
}
