using System.Text;
using Platform.Core;

namespace Platform.Services.Analytics;

/// <summary>
/// Analytics events by name. An event is recorded in analytics.db at once and sent when the device is
/// online. Names must be 1 to 40 letters, digits and underscores, starting with a letter; an event with
/// any other name is not recorded, and one error line says why.
/// </summary>
public static class Analytics
{
    public const int MaxNameLength = 40;

    public static void LogEvent(string name)
    {
        var why = CheckName(name);
        if (why != null)
        {
            Log.Error($"Analytics event {Quote(name)} was not recorded: {why}.");
            return;
        }
        if (Engine.Current == null) return;
        AnalyticsService.Current.Record(name);
    }

    /// <summary>Null when <paramref name="name"/> is a valid event name, else the rule it breaks.</summary>
    public static string CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        if (name.Length > MaxNameLength) return $"the name is longer than {MaxNameLength} characters";
        if (!IsAsciiLetter(name[0])) return "the name must start with a letter";
        foreach (var c in name)
            if (!IsAsciiLetter(c) && !char.IsAsciiDigit(c) && c != '_')
                return "the name may hold only letters, digits and underscores";
        return null;
    }

    static bool IsAsciiLetter(char c) => (uint)((c | 0x20) - 'a') <= 'z' - 'a';

    // A bad name can hold anything: keep the log line one readable line.
    static string Quote(string name)
    {
        if (name == null) return "(null)";
        var sb = new StringBuilder("\"");
        foreach (var c in name.Length > 60 ? name[..60] : name)
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        if (name.Length > 60) sb.Append('…');
        return sb.Append('"').ToString();
    }
}
