using System.Globalization;
using System.Text;

namespace Platform.Core;

/// <summary>
/// Text from a file, made safe to print on a terminal: control characters (which can set the window
/// title, clear the screen or move the cursor), line breaks and direction overrides are written as
/// \uXXXX, so what is shown is what is stored and nothing acts on the terminal.
/// </summary>
public static class TerminalText
{
    public static string Escape(string s)
    {
        if (string.IsNullOrEmpty(s)) return s ?? "";
        int i = 0;
        while (i < s.Length && !Unsafe(s[i])) i++;
        if (i == s.Length) return s;
        var sb = new StringBuilder(s.Length + 16).Append(s, 0, i);
        for (; i < s.Length; i++)
            if (Unsafe(s[i])) sb.Append("\\u").Append(((int)s[i]).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(s[i]);
        return sb.ToString();
    }

    static bool Unsafe(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
