using System.Globalization;
using Platform.Audio;
using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Level;

/// <summary>Steps both level managers take the same way.</summary>
internal static class LevelSteps
{
    /// <summary>
    /// Moves the rig (the parent of <paramref name="playerPos"/>) to the active spawn point tagged
    /// "PlayerPos". Without one the rig stays where the scene put it.
    /// </summary>
    public static void PlacePlayer(Transform playerPos)
    {
        var spawn = GameObject.FindWithTag("PlayerPos");
        if (spawn == null)
        {
            Log.Error("No spawn point tagged PlayerPos in this level; the player starts where the scene put it");
            return;
        }
        var rig = playerPos?.Parent;
        if (rig == null) return;
        rig.Position = spawn.Transform.Position;
        rig.Rotation = spawn.Transform.Rotation;
        // A player who dies comes back here, not where the rig was built.
        var vitals = rig.GameObject.GetComponentInChildren<PlayerVitals>(includeInactive: true);
        if (vitals != null)
        {
            vitals.spawnPosition = spawn.Transform.Position;
        }
    }

    /// <summary>The countdown as the display shows it: whole seconds, at least two digits.</summary>
    public static string Seconds(float timer) => MathF.Round(timer, MidpointRounding.AwayFromZero).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Hides the first shown panel among entries <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void HideFirstShown(IReadOnlyList<GameObject> panels, int from, int to)
    {
        if (panels == null) return;
        for (int i = from; i <= to && i < panels.Count; i++)
        {
            var p = panels[i];
            if (p != null && p.ActiveSelf)
            {
                p.SetActive(false);
                return;
            }
        }
    }

    /// <summary>
    /// Gathers every audio source of the scene into <paramref name="known"/> (sources made since the last
    /// frame included), forgets destroyed ones, and mutes or unmutes them all by the saved "Sound".
    /// </summary>
    public static void ApplySound(List<AudioSource> known)
    {
        // The sources the audio layer knows of, rather than a search of the whole scene every frame.
        var all = AudioSource.Known;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.IsDestroyed || !s.Enabled || !s.GameObject.ActiveInHierarchy) continue;
            if (!known.Contains(s)) known.Add(s);
        }
        known.RemoveAll(Gone);
        bool mute = Prefs.GetInt(GameKeys.Sound) == 0;
        for (int i = 0; i < known.Count; i++) known[i].Mute = mute;
    }

    static readonly Predicate<AudioSource> Gone = static s => s == null || s.IsDestroyed;

    /// <summary>The time scale in the default number text, as the loading lines print it.</summary>
    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
