/*
 * Cuts a script into lines in one pass: comment off, trim, first word as verb, the rest split into
 * arguments. Blank and comment-only lines produce no entry. Nothing here throws on bad quoting; an
 * unclosed quote simply runs to the end of the line. Comment stripping, splitting and word
 * skipping each scan quotes on their own, so a change to the quoting rules has to be made in all
 * three.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Platform.Testing;

/// <summary>Turns script text into lines; knows comments and quoted words, nothing about verbs.</summary>
public static class ScenarioParser
{
    public static List<ScenarioLine> Parse(string text)
    {
        var lines = new List<ScenarioLine>();
        var all = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < all.Length; i++)
        {
            var s = StripComment(all[i]).Trim();
            if (s.Length == 0) continue;
            int sp = IndexOfSpace(s);
            var verb = sp < 0 ? s : s[..sp];
            var raw = sp < 0 ? "" : s[(sp + 1)..].Trim();
            lines.Add(new ScenarioLine { Number = i + 1, Text = s, Verb = verb, RawArgs = raw, Args = Tokenize(raw) });
        }
        return lines;
    }

    static int IndexOfSpace(string s)
    {
        for (int i = 0; i < s.Length; i++) if (char.IsWhiteSpace(s[i])) return i;
        return -1;
    }

    /// <summary>'#' starts a comment, unless it is inside double quotes.</summary>
    static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }

    /// <summary>
    /// A quote groups words only at the start of an argument: say "a b" gives two arguments, but
    /// x"a b" splits at the space into x"a and b". An empty pair of quotes yields an empty
    /// argument.
    /// </summary>
    public static string[] Tokenize(string raw)
    {
        var r = new List<string>();
        int i = 0;
        while (i < raw.Length)
        {
            while (i < raw.Length && char.IsWhiteSpace(raw[i])) i++;
            if (i >= raw.Length) break;
            if (raw[i] == '"')
            {
                int end = raw.IndexOf('"', i + 1);
                if (end < 0) end = raw.Length;
                r.Add(raw[(i + 1)..end]);
                i = end + 1;
            }
            else
            {
                int start = i;
                while (i < raw.Length && !char.IsWhiteSpace(raw[i])) i++;
                r.Add(raw[start..i]);
            }
        }
        return r.ToArray();
    }

    /// <summary>The raw text after <paramref name="skip"/> words; a rest wrapped in double quotes loses them.</summary>
    public static string RestAfter(string raw, int skip)
    {
        int i = 0;
        for (int k = 0; k < skip; k++)
        {
            while (i < raw.Length && char.IsWhiteSpace(raw[i])) i++;
            if (i < raw.Length && raw[i] == '"')
            {
                int end = raw.IndexOf('"', i + 1);
                i = end < 0 ? raw.Length : end + 1;
            }
            else while (i < raw.Length && !char.IsWhiteSpace(raw[i])) i++;
        }
        var rest = raw[Math.Min(i, raw.Length)..].Trim();
        // Quotes come off only if the second one is the last character, so "a b" loses them while
        // "a" "b" stays whole.
        if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"' && rest.IndexOf('"', 1) == rest.Length - 1) rest = rest[1..^1];
        return rest;
    }
}
