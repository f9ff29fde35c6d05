using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>
/// What a served ad shows: a made-up product with a name, a line of pitch, a two-colour gradient, an icon
/// shape and a call to action. Picked from the response id, so the same ad always looks the same.
/// </summary>
public sealed class AdCreative
{
    public string Title { get; init; }
    public string Tagline { get; init; }
    public string CallToAction { get; init; }
    public Color Top { get; init; }
    public Color Bottom { get; init; }
    public Color Accent { get; init; }
    /// <summary>0 circle, 1 diamond, 2 rounded square, 3 star: the product's icon.</summary>
    public int Icon { get; init; }
    public float Rating { get; init; }
    public bool IsTest { get; init; }
    public string Label => IsTest ? "Test Ad" : "Ad";

    static readonly (string title, string tagline, string cta)[] Products =
    {
        ("Turbo Drift Kings", "Burn rubber on 40 neon tracks", "PLAY NOW"),
        ("Garden Match Saga", "Swap, match and grow your dream garden", "INSTALL"),
        ("Castle Siege Legends", "Build walls. Break armies.", "PLAY FREE"),
        ("Sky Pilot Academy", "Earn your wings over 12 cities", "INSTALL"),
        ("Pocket Chef Deluxe", "Cook 300 recipes against the clock", "GET IT"),
        ("Rune Quest Idle", "Heroes that level up while you sleep", "PLAY NOW"),
        ("Brick Breaker Blast", "The classic, with fireworks", "INSTALL"),
        ("Ocean Tycoon", "Run the biggest harbour on the coast", "OPEN"),
    };

    static readonly (Color a, Color b, Color accent)[] Palettes =
    {
        (new Color(0.98f, 0.36f, 0.24f), new Color(0.55f, 0.07f, 0.38f), new Color(1f, 0.84f, 0.2f)),
        (new Color(0.16f, 0.73f, 0.45f), new Color(0.04f, 0.3f, 0.42f), new Color(1f, 0.95f, 0.5f)),
        (new Color(0.28f, 0.45f, 0.98f), new Color(0.22f, 0.06f, 0.5f), new Color(0.4f, 0.95f, 1f)),
        (new Color(1f, 0.62f, 0.12f), new Color(0.78f, 0.16f, 0.2f), new Color(1f, 1f, 1f)),
        (new Color(0.61f, 0.19f, 1f), new Color(0.13f, 0.08f, 0.3f), new Color(1f, 0.45f, 0.75f)),
    };

    public static AdCreative For(string responseId, string unitId)
    {
        int h = StableHash(responseId ?? "") ^ StableHash(unitId ?? "");
        h &= 0x7fffffff;
        var p = Products[h % Products.Length];
        var c = Palettes[(h / Products.Length) % Palettes.Length];
        return new AdCreative
        {
            Title = p.title,
            Tagline = p.tagline,
            CallToAction = p.cta,
            Top = c.a,
            Bottom = c.b,
            Accent = c.accent,
            Icon = (h / 97) % 4,
            Rating = 4.1f + (h % 9) / 10f,
            IsTest = TestUnits.IsTestUnit(unitId),
        };
    }

    // string.GetHashCode is randomised per process; the creative must not be.
    static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char ch in s) h = (h ^ ch) * 16777619;
            return h;
        }
    }
}
