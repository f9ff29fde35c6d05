using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>Who listens for shots: the scene's NPC registry.</summary>
public interface IShotListener
{
    void HearShot(Vector3 position, float time, GameObject shooter);

    /// <summary>A blast heard within <paramref name="loudness"/> metres of <paramref name="position"/>.</summary>
    void HearBlast(Vector3 position, float time, GameObject shooter, float loudness) => HearShot(position, time, shooter);
}

/// <summary>Every shot that is not silent, and every blast, is reported here, so the scene's listeners hear it.</summary>
public static class Gunfire
{
    public static void Report(Vector3 position, GameObject shooter)
    {
        foreach (var l in Component.FindObjectsOfType<IShotListener>())
            l.HearShot(position, Time.GameTime, shooter);
    }

    /// <summary>
    /// A blast is a shot that carries by its charge: heard within <see cref="BlastLoudness"/> metres of where it
    /// went off, however far its maker stands.
    /// </summary>
    public static void ReportBlast(Vector3 position, GameObject shooter, float charge)
    {
        float loudness = BlastLoudness(charge);
        foreach (var l in Component.FindObjectsOfType<IShotListener>())
            l.HearBlast(position, Time.GameTime, shooter, loudness);
    }

    /// <summary>How far a blast of <paramref name="charge"/> (its full damage) is heard: 20 m for a small one, up to 90 m.</summary>
    public static float BlastLoudness(float charge) => Math.Clamp(charge * 0.2f, 20f, 90f);
}
