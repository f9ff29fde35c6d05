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

    /// <summary>
    /// The HUD's numbers as text: set every frame, they change a few times a second at most, so the
    /// text is made again only when its number changed.
    /// </summary>
    internal sealed class HudTexts
    {
        WholeText _score, _target;
        int _secondsBits;
        string _secondsText;

        public string Score(int v) => _score.Of(v);
        public string Target(int v) => _target.Of(v);

        public string Seconds(float timer)
        {
            // By the bits of the rounded value: -0 and 0 read differently.
            int bits = BitConverter.SingleToInt32Bits(MathF.Round(timer, MidpointRounding.AwayFromZero));
            if (_secondsText == null || bits != _secondsBits) { _secondsBits = bits; _secondsText = LevelSteps.Seconds(timer); }
            return _secondsText;
        }
    }

    /// <summary>A whole number's text for a display set every frame: made again only when the number changed.</summary>
    internal struct WholeText
    {
        int _value;
        string _text;

        public string Of(int v)
        {
            if (_text == null || v != _value) { _value = v; _text = v.ToString(CultureInfo.InvariantCulture); }
            return _text;
        }
    }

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
            if (!Holds(known, s)) known.Add(s);
        }
        known.RemoveAll(Gone);
        bool mute = Prefs.GetInt(GameKeys.Sound) == 0;
        for (int i = 0; i < known.Count; i++) known[i].Mute = mute;
    }

    // List.Contains by reference, without the equality comparer's virtual call: the list is walked
    // once for every source in the level each frame.
    static bool Holds(List<AudioSource> list, AudioSource s)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++) if (ReferenceEquals(span[i], s)) return true;
        return false;
    }

    static readonly Predicate<AudioSource> Gone = static s => s == null || s.IsDestroyed;

    /// <summary>The time scale in the default number text, as the loading lines print it.</summary>
    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
