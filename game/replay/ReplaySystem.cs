using System.Numerics;
using System.Text;
using Platform.Core;
using Platform.Rendering;

namespace WreckingHour.Replays;

/// <summary>
/// Records what the devices report each frame, or feeds a recording back in their place. It sits between
/// the window (which polls the devices) and the input layer (which turns a device sample into the state
/// the game reads), so a replayed frame reaches exactly the code the recorded one did.
/// </summary>
public sealed class ReplaySystem : IEngineSystem
{
    readonly InputRecording _playing;
    InputRecording.FrameReader _frames;
    RecordedFrame _frame;
    readonly TextWriter _out;
    StreamWriter _writer;
    readonly StringBuilder _line = new();
    readonly DeviceSample _sample = new();
    int _index = -1;
    bool _lastFocus, _lastOffline, _finished;
    bool? _pendingFocus, _pendingOffline;

    public bool Recording => _writer != null;
    public int FramesDone { get; private set; }

    ReplaySystem(InputRecording playing, StreamWriter writer, TextWriter stdout)
    {
        _playing = playing;
        _writer = writer;
        _out = stdout ?? Console.Out;
    }

    /// <summary>Record into <paramref name="writer"/> (the header is written here unless <paramref name="headerWritten"/>).</summary>
    public static ReplaySystem Record(Engine e, StreamWriter writer, TextWriter stdout = null, bool headerWritten = false)
    {
        var s = new ReplaySystem(null, writer, stdout);
        if (!headerWritten)
        {
            writer.Write(InputRecording.HeaderText(e.Options));
            writer.Flush();
        }
        // A script command that acts on the game directly (a click, a saved value, a field) is not
        // device input, so the recording can't hold it: say so in the file, for the replay to refuse.
        s._engine = e;
        Platform.Testing.Scenario.OnRunning(e, line =>
        {
            if (s._writer == null || s._scripted || ReplayableScriptVerbs.Contains(line.Verb)) return;
            s._scripted = true;
            s.WriteLine($"scripted {line.Verb} (line {line.Number})\n", flush: true);
        });
        s._lastFocus = e.HasFocus;
        s._lastOffline = e.Device.Offline;
        return s;
    }

    /// <summary>Play <paramref name="recording"/> back; its frame times replace the clock's.</summary>
    public static ReplaySystem Play(Engine e, InputRecording recording, TextWriter stdout = null)
    {
        var s = new ReplaySystem(recording, null, stdout) { _engine = e };
        // A windowed replay still draws and paces at the window's rate, but the game steps by the
        // recorded frame lengths: the same times, the same physics steps, the same countdown.
        if (e.Options.Headless || Window.IsOpen) e.FrameTimeSource = s.NextFrameTime;
        return s;
    }

    Engine _engine;
    bool _scripted;

    /// <summary>Script commands whose effect reaches the game as device input or time, which a recording holds.</summary>
    static readonly HashSet<string> ReplayableScriptVerbs = new(StringComparer.Ordinal)
    {
        "wait", "frames", "until", "press", "key", "mouse", "focus", "offline", "mark", "screenshot", "expect", "bot-wait",
    };

    float NextFrameTime()
    {
        if (_index + 1 >= _playing.FrameCount) return Clock.HeadlessFrame;
        _frames ??= _playing.OpenFrames();
        if (!_frames.Next())
        {
            // The file changed since it was checked: play no further than it still reads.
            Log.Error($"The replay stopped at frame {_index + 1} of {_playing.FrameCount}: {_frames.Problem ?? "the file has fewer frames than it had"}.");
            _index = _playing.FrameCount;
            _frame = null;
            _engine?.RequestQuit();
            return Clock.HeadlessFrame;
        }
        _index++;
        _frame = _frames.Current;
        // The frame's input is in place before any system's step, wherever this one sits among them;
        // BeginFrame puts it back over what a window polled.
        if (_engine != null) Apply(_engine);
        return _frame.FrameTime;
    }

    public void BeginFrame(Engine e)
    {
        if (_playing != null) { Apply(e); return; }
        // Changes made outside any frame (the window, a script) are the run's input; those the game
        // makes itself during a frame come back on their own when it is replayed.
        if (e.HasFocus != _lastFocus) _pendingFocus = e.HasFocus;
        if (e.Device.Offline != _lastOffline) _pendingOffline = e.Device.Offline;
    }

    void Apply(Engine e)
    {
        if (_frame == null || _index < 0 || _index >= _playing.FrameCount) { InputSystem.Device = null; return; }
        var f = _frame;
        if (f.Offline is bool off) e.Device.Offline = off;
        if (f.Focus is bool focus) e.SetFocus(focus);
        if (f.ScreenWidth != Screen.Width || f.ScreenHeight != Screen.Height) Screen.SetSize(f.ScreenWidth, f.ScreenHeight);
        _sample.Clear();
        foreach (var k in f.Keys) _sample.Keys[k] = true;
        for (int b = 0; b < _sample.Mouse.Length; b++) _sample.Mouse[b] = (f.MouseButtons & (1 << b)) != 0;
        _sample.MousePosition = f.Pointer;
        _sample.MouseDelta = f.PointerDelta;
        _sample.Wheel = f.Wheel;
        _sample.PadConnected = f.PadConnected;
        for (int b = 0; b < _sample.Pad.Length; b++) _sample.Pad[b] = (f.PadButtons & (1 << b)) != 0;
        Array.Copy(f.PadAxes, _sample.PadAxes, _sample.PadAxes.Length);
        InputSystem.Device = _sample;
    }

    public void EndFrame(Engine e)
    {
        FramesDone++;
        if (_playing != null)
        {
            if (_index >= _playing.FrameCount - 1) e.RequestQuit();
            return;
        }
        if (_writer == null) return;
        var f = Capture(e);
        _line.Clear();
        InputRecording.AppendFrame(_line, f);
        WriteLine(_line.ToString(), flush: (FramesDone & 31) == 0);
        _lastFocus = e.HasFocus;
        _lastOffline = e.Device.Offline;
    }

    RecordedFrame Capture(Engine e)
    {
        var f = new RecordedFrame { FrameTime = e.Clock.UnscaledDeltaTime, Focus = _pendingFocus, Offline = _pendingOffline };
        _pendingFocus = _pendingOffline = null;
        for (int k = 1; k < Input.KeyCount; k++) if (Input.GetKey((Key)k)) f.Keys.Add(k);
        for (int b = 0; b < 3; b++) if (Input.GetMouseButton(b)) f.MouseButtons |= 1 << b;
        f.Pointer = Input.MousePosition;
        f.PointerDelta = Input.MouseDelta;
        f.Wheel = Input.MouseWheel;
        f.PadConnected = Input.GamepadConnected;
        if (f.PadConnected)
        {
            foreach (var b in Enum.GetValues<PadButton>())
                if ((int)b < 31 && Input.GetPadButton(b)) f.PadButtons |= 1 << (int)b;
            for (int a = 0; a < 6; a++) f.PadAxes[a] = Input.GetPadAxis((PadAxis)a);
        }
        f.ScreenWidth = Screen.Width;
        f.ScreenHeight = Screen.Height;
        return f;
    }

    public void Shutdown(Engine e)
    {
        if (_finished) return;
        _finished = true;
        var digest = RunDigest.Line(e);
        _out.WriteLine(digest);
        if (_writer != null)
        {
            WriteLine("end " + digest + "\n", flush: true);
            CloseWriter();
        }
        else if (_playing != null)
        {
            _frames?.Dispose();
            if (_index < _playing.FrameCount - 1)
                _out.WriteLine($"replay stopped after {_index + 1} of {_playing.FrameCount} frames");
            if (_playing.Digest == null)
                _out.WriteLine("replay: the recording has no end line (the recorded run did not finish), so there is no digest to compare");
            else
                _out.WriteLine(_playing.Digest == digest ? "replay: same end state as the recording" : $"replay: the end state differs from the recording's ({_playing.Digest})");
        }
    }

    /// <summary>Why the recording stopped before the run ended (a full disk, say), or null.</summary>
    public string WriteFailure { get; private set; }

    void WriteLine(string text, bool flush)
    {
        if (_writer == null) return;
        try
        {
            _writer.Write(text);
            if (flush) _writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            WriteFailure = ReplayCommandLine.WriteProblem(ex);
            Log.Error($"The recording stopped at frame {FramesDone}: {WriteFailure}; the file holds the frames before it.");
            CloseWriter();
        }
    }

    void CloseWriter()
    {
        if (_playing == null && _engine != null) Platform.Testing.Scenario.OnRunning(_engine, null);
        try { _writer?.Dispose(); } catch (IOException) { } // what could not be flushed was said already
        _writer = null;
    }
}
