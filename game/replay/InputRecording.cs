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
    public readonly List<RecordedFrame> Frames = new();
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
        _ => throw new FormatException($"unknown platform '{name}'"),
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

    /// <summary>Read a replay file. Throws <see cref="FormatException"/> naming the first bad line, or an IO exception.</summary>
    public static InputRecording Load(string path)
    {
        var text = File.ReadAllText(path, Encoding.UTF8);
        var lines = text.Split('\n');
        // A run killed while recording leaves its last line cut off: the whole frames before it still play.
        int count = lines.Length;
        if (!text.EndsWith('\n') && count > 1) { count--; }
        else if (text.EndsWith('\n')) count--; // the empty piece after the last newline
        var r = new InputRecording { Truncated = !text.EndsWith('\n') && lines.Length > 1 };
        string line = lines.Length > 0 ? lines[0].TrimEnd('\r') : null;
        int n = 1;
        if (line != Magic) throw new FormatException("it does not start with a replay header");
        bool ended = false;
        for (int li = 1; li < count; li++)
        {
            line = lines[li].TrimEnd('\r');
            n++;
            if (line.Length == 0) continue;
            if (ended) throw new FormatException($"line {n}: text after the end line");
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (w[0])
                {
                    case "seed": r.Seed = int.Parse(Single(w), NumberStyles.Integer, CI); break;
                    case "platform": r.Platform = Single(w); ParsePlatform(r.Platform); break;
                    case "offline": r.Offline = Bit(Single(w)); break;
                    case "start":
                        r.StartScreen = Single(w);
                        if (r.StartScreen is not ("splash" or "loading")) throw new FormatException($"unknown start screen '{r.StartScreen}'");
                        break;
                    case "headless": r.Headless = Bit(Single(w)); break;
                    case "bot": r.Bot = Bit(Single(w)); break;
                    case "ads-config": r.AdsConfig = Rest(line, w); break;
                    case "remote-config": r.RemoteConfig = Rest(line, w); break;
                    case "f": r.Frames.Add(ParseFrame(w)); break;
                    case "end":
                        r.Digest = line.Length > 4 ? line[4..] : null;
                        ended = true;
                        break;
                    default: throw new FormatException($"unknown entry '{w[0]}'");
                }
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or IndexOutOfRangeException)
            {
                throw new FormatException(ex.Message.StartsWith("line ", StringComparison.Ordinal) ? ex.Message : $"line {n}: {ex.Message}");
            }
        }
        if (r.Frames.Count == 0) throw new FormatException("it holds no frames");
        return r;
    }

    static string Rest(string line, string[] w) => w.Length >= 2 ? line[(w[0].Length + 1)..] : throw new FormatException($"'{w[0]}' needs a file name");

    static string Single(string[] w) => w.Length == 2 ? w[1] : throw new FormatException($"'{w[0]}' needs exactly one value");

    static bool Bit(string s) => s switch { "1" => true, "0" => false, _ => throw new FormatException($"expected 0 or 1, not '{s}'") };

    static float F(string s)
    {
        var v = float.Parse(s, NumberStyles.Float, CI);
        if (!float.IsFinite(v)) throw new FormatException($"'{s}' is not a finite number");
        return v;
    }

    static int I(string s) => int.Parse(s, NumberStyles.Integer, CI);

    static RecordedFrame ParseFrame(string[] w)
    {
        var f = new RecordedFrame { FrameTime = F(w[1]) };
        if (f.FrameTime < 0 || f.FrameTime > 1) throw new FormatException($"frame time {w[1]} is out of range");
        int i = 2;
        bool sawKeys = false, sawMouse = false, sawPointer = false;
        while (i < w.Length)
        {
            switch (w[i])
            {
                case "k":
                    sawKeys = true;
                    if (w[i + 1] != "-")
                        foreach (var k in w[i + 1].Split(','))
                        {
                            int code = I(k);
                            if ((uint)code >= Input.KeyCount) throw new FormatException($"key code {code} is out of range");
                            f.Keys.Add(code);
                        }
                    i += 2; break;
                case "m": sawMouse = true; f.MouseButtons = I(w[i + 1]); i += 2; break;
                case "p": sawPointer = true; f.Pointer = new Vector2(F(w[i + 1]), F(w[i + 2])); i += 3; break;
                case "d": f.PointerDelta = new Vector2(F(w[i + 1]), F(w[i + 2])); i += 3; break;
                case "w": f.Wheel = F(w[i + 1]); i += 2; break;
                case "s":
                    f.ScreenWidth = I(w[i + 1]); f.ScreenHeight = I(w[i + 2]);
                    if (f.ScreenWidth < 1 || f.ScreenHeight < 1 || f.ScreenWidth > 16384 || f.ScreenHeight > 16384) throw new FormatException("screen size out of range");
                    i += 3; break;
                case "g":
                    f.PadConnected = true; f.PadButtons = I(w[i + 1]);
                    for (int a = 0; a < 6; a++) f.PadAxes[a] = F(w[i + 2 + a]);
                    i += 8; break;
                case "focus": f.Focus = Bit(w[i + 1]); i += 2; break;
                case "net": f.Offline = !Bit(w[i + 1]); i += 2; break;
                default: throw new FormatException($"unknown frame field '{w[i]}'");
            }
        }
        if (!sawKeys || !sawMouse || !sawPointer) throw new FormatException("frame line is missing its keys, buttons or pointer");
        return f;
    }
}
