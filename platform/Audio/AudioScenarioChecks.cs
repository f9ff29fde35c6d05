using System.Globalization;
using Platform.Core;

namespace Platform.Audio;

/// <summary>What was started lately, by clip and source: scenarios and tests ask "did that make a sound?".</summary>
public static class AudioHistory
{
    /// <summary>One sound started: its clip, the object that played it (<see cref="Source"/> is that object's path), when.</summary>
    public readonly record struct Entry(string Clip, GameObject SourceObject, double RealTime, int Frame, bool OneShot)
    {
        /// <summary>The playing object's path, made when asked: a sound costs no text while nobody looks.</summary>
        public string Source => _gonePath ?? SourceObject?.Path ?? "";
        // The path of an object whose scene has gone, written down when it went (see Recents).
        internal string _gonePath { get; init; }
    }

    const int Keep = 512;

    /// <summary>The engine's history (with no engine, one that no engine shares).</summary>
    // Made at its full size: growing while sounds play would be a large allocation in the middle of a level.
    sealed class Recents : Queue<Entry>, ISceneLocal
    {
        public Recents() : base(Keep) { }

        // A sound's object names its whole scene: once that scene has gone, its entries keep the path alone.
        public void SceneGone()
        {
            lock (this)
            {
                for (int n = Count; n > 0; n--)
                {
                    var x = Dequeue();
                    Enqueue(x.SourceObject is { IsDestroyed: true } go ? x with { SourceObject = null, _gonePath = go.Path } : x);
                }
            }
        }
    }
    static readonly Recents NoEngine = new();
    static Recents Of(Engine e) => e?.Local<Recents>() ?? NoEngine;

    internal static void Record(AudioSource s, AudioClip clip, bool oneShot)
    {
        var e = Engine.Current;
        var Recent = Of(e);
        lock (Recent)
        {
            if (Recent.Count >= Keep) Recent.Dequeue();
            Recent.Enqueue(new Entry(clip.Name, s?.GameObject, e?.Clock.RealTime ?? 0, e?.Clock.FrameCount ?? 0, oneShot));
        }
    }

    /// <summary>Sounds started in the last <paramref name="seconds"/> of real time, oldest first.</summary>
    public static List<Entry> Since(double seconds)
    {
        double now = Engine.Current?.Clock.RealTime ?? 0;
        var Recent = Of(Engine.Current);
        lock (Recent) return Recent.Where(x => x.RealTime >= now - seconds - 1e-9).ToList();
    }
}

/// <summary>
/// Scenario expectations about sound:
/// <c>expect playing NAME</c> / <c>expect not-playing NAME</c> (the audio source on that object), and
/// <c>expect sound CLIP [SECONDS]</c> (a clip of that name, or of that numbered family, started within the
/// last SECONDS of real time, 1 by default).
/// </summary>
internal static class AudioScenarioChecks
{
    internal static void Register()
    {
        ScenarioCommands.RegisterExpectation("playing", (c, a) => ExpectPlaying(c, a, true));
        ScenarioCommands.RegisterExpectation("not-playing", (c, a) => ExpectPlaying(c, a, false));
        ScenarioCommands.RegisterExpectation("sound", ExpectSound);
    }

    static (bool, string) ExpectPlaying(ScenarioContext ctx, string[] a, bool want)
    {
        if (a.Length != 1) return (false, "needs one object name");
        var go = ctx.FindObject(a[0]);
        if (go == null) return (false, $"no object named '{a[0]}'");
        var src = go.GetComponent<AudioSource>();
        if (src == null) return (false, $"'{go.Path}' has no audio source");
        bool playing = src.IsPlaying;
        return (playing == want, playing ? $"playing {src.Clip?.Name ?? "a one-shot"}" : "not playing");
    }

    static (bool, string) ExpectSound(ScenarioContext ctx, string[] a)
    {
        if (a.Length is < 1 or > 2) return (false, "expect sound needs CLIP [SECONDS]");
        double within = 1;
        if (a.Length == 2 && (!double.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out within) || within < 0))
            return (false, $"'{a[1]}' is not a number of seconds");
        var recent = AudioHistory.Since(within);
        bool Matches(string clip) => string.Equals(clip, a[0], StringComparison.OrdinalIgnoreCase) || Sounds.InGroup(clip, a[0]);
        if (recent.Any(x => Matches(x.Clip))) return (true, a[0]);
        return (false, recent.Count == 0 ? "no sound" : string.Join(", ", recent.Select(x => x.Clip).Distinct()));
    }
}
