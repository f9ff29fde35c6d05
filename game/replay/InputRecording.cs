using Platform.Services.Analytics;
using Platform.Services.Ads;
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Core;
using WreckingHour.Scenes;

namespace WreckingHour.Replays;

/// <summary>What the devices said in one frame, and the frame's length: everything a replay feeds back.</summary>
public sealed class RecordedFrame
{
    public float FrameTime;
    public readonly List<int> Keys = new();
    public int MouseButtons;              // bit b: button b held
    public Vector2 Pointer, PointerDelta;
    public float Wheel;
    public bool PadConnected;
    public int PadButtons;                // bit b: pad button b held
    public readonly float[] PadAxes = new float[6];
    public int ScreenWidth = Screen.DefaultWidth, ScreenHeight = Screen.DefaultHeight;
    /// <summary>Set when focus or the network changed from outside the game just before this frame.</summary>
    public bool? Focus, Offline;
}

/// <summary>
/// The replay file: a header with what the run was started with, one line per frame, and the digest the
/// recorded run ended with. Plain text, so a diverging replay can be read and compared by eye.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "wrecking-hour-replay 1";
    static readonly CultureInfo CI = CultureInfo.InvariantCulture;

    public int Seed = 1;
    public string Platform = "linux";
    public bool Offline;
    public string StartScreen = "splash";
    public bool Headless = true;
    /// <summary>The bot played: its level play is not device input, so the replay runs it again.</summary>
    public bool Bot;
    /// <summary>The simulated ad network's and the remote configuration's files the run was given, if any.</summary>
    public string AdsConfig, RemoteConfig;
    /// <summary>The digest line the recorded run printed, when it got as far as its end.</summary>
    public string Digest;
    /// <summary>The file ends in a cut-off line (the recorded run was killed); it was left out.</summary>
    public bool Truncated;

    public static string HeaderText(EngineOptions o)
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append('\n');
        sb.Append("seed ").Append(o.Seed.ToString(CI)).Append('\n');
        sb.Append("platform ").Append(PlatformName(o.Platform)).Append('\n');
        sb.Append("offline ").Append(o.Offline ? '1' : '0').Append('\n');
        sb.Append("start ").Append(o.StartScreen).Append('\n');
        sb.Append("headless ").Append(o.Headless ? '1' : '0').Append('\n');
        if (o.For<RunModeOptions>().Bot) sb.Append("bot 1\n");
        // Paths are the rest of the line: they may hold spaces.
        if (o.AdsConfigPath != null) sb.Append("ads-config ").Append(o.AdsConfigPath).Append('\n');
        if (o.RemoteConfigPath != null) sb.Append("remote-config ").Append(o.RemoteConfigPath).Append('\n');
        return sb.ToString();
    }

    public static string PlatformName(RuntimePlatform p) => p switch
    {
        RuntimePlatform.Android => "android",
        RuntimePlatform.IPhonePlayer => "ios",
        RuntimePlatform.OSXEditor => "macos-editor",
        _ => "linux",
    };

    public static RuntimePlatform ParsePlatform(string name) => name switch
    {
        "android" => RuntimePlatform.Android,
        "ios" => RuntimePlatform.IPhonePlayer,
        "macos-editor" => RuntimePlatform.OSXEditor,
        "linux" => RuntimePlatform.Linux,
        _ => throw new FormatException($"unknown platform '{Printable(name)}'"),
    };

    /// <summary>"f DT k K,K m M p X Y d DX DY w W s W H [g BUTTONS A0..A5] [focus 0|1] [net 0|1]"</summary>
    public static void AppendFrame(StringBuilder sb, RecordedFrame f)
    {
        sb.Append("f ").Append(f.FrameTime.ToString("R", CI));
        sb.Append(" k ");
        if (f.Keys.Count == 0) sb.Append('-');
        else for (int i = 0; i < f.Keys.Count; i++) { if (i > 0) sb.Append(','); sb.Append(f.Keys[i].ToString(CI)); }
        sb.Append(" m ").Append(f.MouseButtons.ToString(CI));
        sb.Append(" p ").Append(f.Pointer.X.ToString("R", CI)).Append(' ').Append(f.Pointer.Y.ToString("R", CI));
        sb.Append(" d ").Append(f.PointerDelta.X.ToString("R", CI)).Append(' ').Append(f.PointerDelta.Y.ToString("R", CI));
        sb.Append(" w ").Append(f.Wheel.ToString("R", CI));
        sb.Append(" s ").Append(f.ScreenWidth.ToString(CI)).Append(' ').Append(f.ScreenHeight.ToString(CI));
        if (f.PadConnected)
        {
            sb.Append(" g ").Append(f.PadButtons.ToString(CI));
            foreach (var a in f.PadAxes) sb.Append(' ').Append(a.ToString("R", CI));
        }
        if (f.Focus is bool fo) sb.Append(" focus ").Append(fo ? '1' : '0');
        if (f.Offline is bool off) sb.Append(" net ").Append(off ? '0' : '1');
        sb.Append('\n');
    }

    /// <summary>The longest line a replay may hold: a frame with every key held is under 2 KB.</summary>
    public const int MaxLineBytes = 4096;
    /// <summary>The largest replay read: some 60 hours of play at 60 frames a second.</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>The file this recording was read from; its frames are read again from it, one at a time, as it plays.</summary>
    public string SourcePath;
    /// <summary>How many frames the file holds (it was read through once to check every line).</summary>
    public int FrameCount;
    /// <summary>Set when the run was recorded under a script whose commands acted on the game directly: the first such command.</summary>
    public string Scripted;

    /// <summary>
    /// Check a replay file through, keeping its header, its frame count and its end line but no frame:
    /// a long replay costs no memory. Throws <see cref="FormatException"/> with a phrase for the player
    /// (the first bad line, a path that is not a regular file, a header of another version).
    /// </summary>
    public static InputRecording Load(string path)
    {
        var problem = RegularFile.Problem(path);
        if (problem != null) throw new FormatException(problem switch { "does not exist" => "no such file", "no file name was given" => problem, _ => $"it {problem}" });
        var r = new InputRecording { SourcePath = Path.GetFullPath(path) };
        using var lines = LineReader.Open(r.SourcePath);
        if (lines.Length > MaxFileBytes) throw new FormatException($"it is {lines.Length / (1 << 20)} MB, more than the {MaxFileBytes >> 20} MB a replay may be");
        var first = lines.Next();
        if (first == null) throw new FormatException("it is empty");
        if (first != Magic)
        {
            const string stem = "wrecking-hour-replay ";
            if (first.StartsWith(stem, StringComparison.Ordinal))
                throw new FormatException($"it is a replay of version {Printable(first[stem.Length..])}, and this game reads version {Magic[stem.Length..]}");
            throw new FormatException($"it does not start with a replay header (\"{Magic}\")");
        }
        bool ended = false;
        var frame = new RecordedFrame();
        string line;
        while ((line = lines.Next()) != null)
        {
            if (line.Length == 0) continue;
            if (ended) throw new FormatException($"line {lines.LineNumber}: text after the end line");
            Entry(r, line, lines.LineNumber, frame, ref ended);
        }
        r.Truncated = lines.CutOff;
        if (r.FrameCount == 0) throw new FormatException("it holds no frames");
        return r;
    }

    static void Entry(InputRecording r, string line, int n, RecordedFrame frame, ref bool ended)
    {
        var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return;
        try
        {
            switch (w[0])
            {
                case "seed": r.Seed = I(Single(w)); break;
                case "platform": r.Platform = Single(w); ParsePlatform(r.Platform); break;
                case "offline": r.Offline = Bit(Single(w)); break;
                case "start":
                    r.StartScreen = Single(w);
                    if (r.StartScreen is not ("splash" or "loading")) throw new FormatException($"unknown start screen '{Printable(r.StartScreen)}'");
                    break;
                case "headless": r.Headless = Bit(Single(w)); break;
                case "bot": r.Bot = Bit(Single(w)); break;
                case "ads-config": r.AdsConfig = Rest(line, w); break;
                case "remote-config": r.RemoteConfig = Rest(line, w); break;
                case "scripted": r.Scripted ??= Rest(line, w); break;
                case "f":
                    if (r.FrameCount == int.MaxValue) throw new FormatException("too many frames");
                    ParseFrame(w, frame);
                    r.FrameCount++;
                    break;
                case "end":
                    r.Digest = line.Length > 4 ? line[4..] : null;
                    ended = true;
                    break;
                default: throw new FormatException($"unknown entry '{Printable(w[0])}'");
            }
        }
        catch (FormatException ex)
        {
            throw new FormatException(ex.Message.StartsWith("line ", StringComparison.Ordinal) ? ex.Message : $"line {n}: {ex.Message}");
        }
    }

    /// <summary>
    /// The recording's frames read again from its file, one line at a time, into one reused frame.
    /// Header and note lines are passed over; a line that no longer reads (the file changed since it
    /// was checked) ends the frames with <see cref="Problem"/> set.
    /// </summary>
    public sealed class FrameReader : IDisposable
    {
        readonly LineReader _lines;
        public readonly RecordedFrame Current = new();
        public string Problem { get; private set; }

        internal FrameReader(string path) { _lines = LineReader.Open(path); }

        public bool Next()
        {
            if (Problem != null) return false;
            try
            {
                string line;
                while ((line = _lines.Next()) != null)
                {
                    if (!line.StartsWith("f ", StringComparison.Ordinal)) continue;
                    ParseFrame(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), Current);
                    return true;
                }
                return false;
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                Problem = $"line {_lines.LineNumber}: {(ex is FormatException ? ex.Message : "it could not be read")}";
                return false;
            }
        }

        public void Dispose() => _lines.Dispose();
    }

    /// <summary>Read the frames from the file, from the first on.</summary>
    public FrameReader OpenFrames() => new(SourcePath);

    /// <summary>A piece of a file's text fit for one line on a terminal: short, control characters escaped.</summary>
    internal static string Printable(string s)
    {
        if (s.Length > 40) s = s[..40] + "…";
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
            if (char.IsControl(ch) || char.IsSurrogate(ch) || ch == '\uFFFD') sb.Append("\\u").Append(((int)ch).ToString("x4", CI));
            else sb.Append(ch);
        return sb.ToString();
    }

    static string Rest(string line, string[] w) => w.Length >= 2 ? line[(w[0].Length + 1)..] : throw new FormatException($"'{w[0]}' needs a file name");

    static string Single(string[] w) => w.Length == 2 ? w[1] : throw new FormatException($"'{w[0]}' needs exactly one value");

    static bool Bit(string s) => s switch { "1" => true, "0" => false, _ => throw new FormatException($"expected 0 or 1, not '{Printable(s)}'") };

    static float F(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CI, out var v) || !float.IsFinite(v)) throw new FormatException($"'{Printable(s)}' is not a finite number");
        return v;
    }

    static int I(string s) => int.TryParse(s, NumberStyles.Integer, CI, out var v) ? v : throw new FormatException($"'{Printable(s)}' is not a whole number the game can hold");

    static string At(string[] w, int i, string field) => i < w.Length ? w[i] : throw new FormatException($"frame field '{field}' is missing its values");

    static void ParseFrame(string[] w, RecordedFrame f)
    {
        f.FrameTime = F(At(w, 1, "f"));
        if (f.FrameTime < 0 || f.FrameTime > 1) throw new FormatException($"frame time {w[1]} is out of range");
        f.Keys.Clear();
        f.MouseButtons = 0; f.Pointer = f.PointerDelta = default; f.Wheel = 0;
        f.PadConnected = false; f.PadButtons = 0; Array.Clear(f.PadAxes);
        f.ScreenWidth = Screen.DefaultWidth; f.ScreenHeight = Screen.DefaultHeight;
        f.Focus = f.Offline = null;
        int i = 2;
        bool sawKeys = false, sawMouse = false, sawPointer = false;
        while (i < w.Length)
        {
            var field = w[i];
            switch (field)
            {
                case "k":
                    sawKeys = true;
                    if (At(w, i + 1, field) != "-")
                        foreach (var k in w[i + 1].Split(','))
                        {
                            int code = I(k);
                            if ((uint)code >= Input.KeyCount) throw new FormatException($"key code {code} is out of range");
                            f.Keys.Add(code);
                        }
                    i += 2; break;
                case "m": sawMouse = true; f.MouseButtons = I(At(w, i + 1, field)); i += 2; break;
                case "p": sawPointer = true; f.Pointer = new Vector2(F(At(w, i + 1, field)), F(At(w, i + 2, field))); i += 3; break;
                case "d": f.PointerDelta = new Vector2(F(At(w, i + 1, field)), F(At(w, i + 2, field))); i += 3; break;
                case "w": f.Wheel = F(At(w, i + 1, field)); i += 2; break;
                case "s":
                    f.ScreenWidth = I(At(w, i + 1, field)); f.ScreenHeight = I(At(w, i + 2, field));
                    if (f.ScreenWidth < 1 || f.ScreenHeight < 1 || f.ScreenWidth > 16384 || f.ScreenHeight > 16384) throw new FormatException("screen size out of range");
                    i += 3; break;
                case "g":
                    f.PadConnected = true; f.PadButtons = I(At(w, i + 1, field));
                    for (int a = 0; a < 6; a++) f.PadAxes[a] = F(At(w, i + 2 + a, field));
                    i += 8; break;
                case "focus": f.Focus = Bit(At(w, i + 1, field)); i += 2; break;
                case "net": f.Offline = !Bit(At(w, i + 1, field)); i += 2; break;
                default: throw new FormatException($"unknown frame field '{Printable(field)}'");
            }
        }
        if (!sawKeys || !sawMouse || !sawPointer) throw new FormatException("frame line is missing its keys, buttons or pointer");
    }
}

/// <summary>
/// A replay file's lines, read through a small buffer: a line longer than
/// <see cref="InputRecording.MaxLineBytes"/> is refused before it is held, and a cut-off last line (a
/// recorder killed mid-write) is left out and noted.
/// </summary>
internal sealed class LineReader : IDisposable
{
    readonly FileStream _file;
    readonly byte[] _buf = new byte[1 << 16];
    int _start, _end;
    bool _eof;
    public int LineNumber { get; private set; }
    public bool CutOff { get; private set; }
    public long Length { get; }

    LineReader(FileStream f) { _file = f; Length = f.Length; }

    public static LineReader Open(string path)
    {
        try
        {
            return new LineReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan));
        }
        catch (UnauthorizedAccessException) { throw new FormatException("it cannot be read (permission denied)"); }
        catch (IOException) { throw new FormatException("it cannot be read"); }
    }

    /// <summary>The next whole line without its line end, or null at the end of the file.</summary>
    public string Next()
    {
        while (true)
        {
            int nl = Array.IndexOf(_buf, (byte)'\n', _start, _end - _start);
            if (nl >= 0)
            {
                LineNumber++;
                int len = nl - _start;
                if (len > InputRecording.MaxLineBytes) throw TooLong();
                if (len > 0 && _buf[nl - 1] == '\r') len--;
                var line = Decode(_start, len);
                _start = nl + 1;
                return line;
            }
            if (_end - _start > InputRecording.MaxLineBytes) { LineNumber++; throw TooLong(); }
            if (_eof)
            {
                if (_end > _start)
                {
                    // A last line without its line end was cut off mid-write, unless it is the only one.
                    if (LineNumber > 0) { CutOff = true; _start = _end; return null; }
                    LineNumber++;
                    var only = Decode(_start, _end - _start);
                    _start = _end;
                    return only;
                }
                return null;
            }
            if (_start > 0)
            {
                Buffer.BlockCopy(_buf, _start, _buf, 0, _end - _start);
                _end -= _start;
                _start = 0;
            }
            int got;
            try { got = _file.Read(_buf, _end, _buf.Length - _end); }
            catch (IOException) { throw new FormatException($"line {LineNumber + 1}: it could not be read"); }
            if (got == 0) _eof = true;
            _end += got;
        }
    }

    static readonly UTF8Encoding Utf8 = new(false, throwOnInvalidBytes: true);

    string Decode(int start, int len)
    {
        try { return Utf8.GetString(_buf, start, len); }
        catch (ArgumentException) { throw new FormatException($"line {LineNumber}: it is not text"); }
    }

    FormatException TooLong() => new($"line {LineNumber} is longer than {InputRecording.MaxLineBytes} bytes, more than any replay line");

    public void Dispose() => _file.Dispose();
}
