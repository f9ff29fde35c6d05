using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Platform.Core;
using WreckingHour.Level;

namespace WreckingHour.Replays;

/// <summary>
/// The one line a recorded or replayed run ends with: a hash of the saved state, the live level's score
/// and the player's position. Two runs that print the same line ended in the same state.
/// </summary>
public static class RunDigest
{
    /// <summary>The live level manager's score, or null outside a level.</summary>
    public static Func<int?> Score { get => Engine.LocalOfCurrent<Probes>().Score; set => Engine.LocalOfCurrent<Probes>().Score = value; }
    /// <summary>The player's position, or null when there is no player.</summary>
    public static Func<Vector3?> PlayerPosition { get => Engine.LocalOfCurrent<Probes>().PlayerPosition; set => Engine.LocalOfCurrent<Probes>().PlayerPosition = value; }

    // What the digest reads, for the current engine's run (a test may point them elsewhere).
    sealed class Probes
    {
        public Func<int?> Score = DefaultScore;
        public Func<Vector3?> PlayerPosition = DefaultPlayerPosition;
    }

    static int? DefaultScore()
    {
        if (GameManager.instance is { IsDestroyed: false } city) return city.score;
        if (GameManagerModrenMode.instance is { IsDestroyed: false } modern) return modern.score;
        return null;
    }

    static Vector3? DefaultPlayerPosition()
    {
        var p = GameObject.FindWithTag("Player");
        return p == null ? null : p.Transform.Position;
    }

    /// <summary>Hash of every saved key with its kind and value, in key order.</summary>
    public static string StateHash(IReadOnlyDictionary<string, object> state)
    {
        var sb = new StringBuilder();
        foreach (var kv in state.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            sb.Append(kv.Key).Append('\u0001');
            sb.Append(kv.Value switch
            {
                int i => "i" + i.ToString(CultureInfo.InvariantCulture),
                string s => "s" + s,
                var o => "?" + o,
            });
            sb.Append('\u0002');
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()));
        return Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }

    /// <summary>"digest state=H keys=N score=S player=X,Y,Z" (a dash where there is nothing).</summary>
    public static string Line(Engine e)
    {
        var ci = CultureInfo.InvariantCulture;
        var state = e.Prefs?.Snapshot() ?? new Dictionary<string, object>();
        string score = "-", pos = "-";
        try { if (Score?.Invoke() is int s) score = s.ToString(ci); }
        catch (Exception ex) { Log.Exception(ex, "reading the score for the run digest"); }
        try
        {
            if (PlayerPosition?.Invoke() is Vector3 p)
                pos = string.Create(ci, $"{p.X:0.000},{p.Y:0.000},{p.Z:0.000}");
        }
        catch (Exception ex) { Log.Exception(ex, "reading the player's position for the run digest"); }
        return $"digest state={StateHash(state)} keys={state.Count} score={score} player={pos}";
    }
}
