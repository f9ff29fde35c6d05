using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// The random source of looks alone: particle spread, sizes and spins, decal turns. It is kept apart
/// from the game's one seeded source (<see cref="Rng"/>) because some effects are drawn only in a
/// window: had they drawn from the game's source, a windowed run and a headless replay of it would
/// part ways at the first spark. Seeded from the run's seed, so a windowed replay looks the same too.
/// </summary>
public static class EffectRandom
{
    static Random _r;
    static Engine _for;

    static Random R
    {
        get
        {
            var e = Engine.Current;
            if (_r == null || !ReferenceEquals(_for, e))
            {
                _for = e;
                _r = new Random(unchecked((e?.Options.Seed ?? 1) * 31 + 0x5EED));
            }
            return _r;
        }
    }

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => (float)R.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
