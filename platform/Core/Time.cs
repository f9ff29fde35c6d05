namespace Platform.Core;

/// <summary>The engine's clocks. Game time follows the time scale; real time never does.</summary>
public sealed class Clock
{
    public const float HeadlessFrame = 1f / 60f;

    public double GameTime;
    public double RealTime;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float SmoothDeltaTime;
    public int FrameCount;
    public double SceneLoadedAt;
    public float FixedDeltaTime = 1f / 60f;
    public double FixedAccumulator;
    float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>
    /// Times within this of a due time count as reached: sums of 1/60 s steps land a hair short of round
    /// numbers, and a wait of 0.5 s must end on frame 30, not 31.
    /// </summary>
    public const double Epsilon = 1e-6;

    /// <summary>This frame's scaled step, unrounded (what game time advanced by).</summary>
    public double DeltaExact;

    internal void Advance(double unscaled)
    {
        UnscaledDeltaTime = (float)unscaled;
        DeltaExact = unscaled * _timeScale;
        DeltaTime = (float)DeltaExact;
        GameTime += DeltaExact;
        RealTime += unscaled;
        // Smoothed frame time: a short running average, exact when frames are steady.
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
        FrameCount++;
    }
}

/// <summary>Plain static access to the current engine's clocks.</summary>
public static class Time
{
    static Clock C => Engine.Current.Clock;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float SmoothDeltaTime => C.SmoothDeltaTime;
    /// <summary>Game time in seconds since the engine started (stops at time scale 0).</summary>
    public static float GameTime => (float)C.GameTime;
    public static double GameTimeExact => C.GameTime;
    /// <summary>Real seconds since the engine started (virtual in headless runs).</summary>
    public static float RealTime => (float)C.RealTime;
    public static double RealTimeExact => C.RealTime;
    public static float TimeSinceLevelLoad => (float)(C.GameTime - C.SceneLoadedAt);
    public static int FrameCount => C.FrameCount;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = MathF.Max(0.001f, value); }

    /// <summary>Global time scale; 0 freezes game time, delayed calls and game-time waits.</summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}

/// <summary>The game's one random source, seeded from --seed.</summary>
public static class Rng
{
    static Random R => Engine.Current.Random;

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => (float)R.NextDouble();
    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);
    /// <summary>Uniform integer in [min, max) (max exclusive), min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);
    public static System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
