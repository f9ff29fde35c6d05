namespace Platform.Audio;

/// <summary>
/// Every clip the game has, by name. Clips are synthesised the first time they are asked for (or all at
/// once by <see cref="Preload"/> when a device comes up) and then shared: they never change, so one copy
/// serves every engine in the process.
/// </summary>
public static class Sounds
{
    // Name -> recipe. Groups are names with a trailing _N, so Group("footstep_concrete") finds all four.
    static readonly (string name, Func<float[]> make, bool loop)[] Recipes =
    {
        ("pistol", SfxRecipes.Pistol, false),
        ("rifle", SfxRecipes.Rifle, false),
        ("shotgun", SfxRecipes.Shotgun, false),
        ("sniper", SfxRecipes.Sniper, false),
        ("bow", SfxRecipes.BowRelease, false),
        ("grenade_launcher", SfxRecipes.GrenadeLauncher, false),
        ("explosion", SfxRecipes.Explosion, false),
        ("glass_break", SfxRecipes.GlassBreak, false),
        ("wood_break", SfxRecipes.WoodBreak, false),
        ("metal_break", SfxRecipes.MetalBreak, false),
        ("footstep_concrete_1", () => SfxRecipes.FootstepConcrete(0), false),
        ("footstep_concrete_2", () => SfxRecipes.FootstepConcrete(1), false),
        ("footstep_concrete_3", () => SfxRecipes.FootstepConcrete(2), false),
        ("footstep_concrete_4", () => SfxRecipes.FootstepConcrete(3), false),
        ("footstep_grass_1", () => SfxRecipes.FootstepGrass(0), false),
        ("footstep_grass_2", () => SfxRecipes.FootstepGrass(1), false),
        ("footstep_grass_3", () => SfxRecipes.FootstepGrass(2), false),
        ("footstep_grass_4", () => SfxRecipes.FootstepGrass(3), false),
        ("click", SfxRecipes.Click, false),
        ("time_warning", SfxRecipes.TimeWarning, false),
        ("npc_alert_1", () => VoiceRecipes.Alert(1), false),
        ("npc_alert_2", () => VoiceRecipes.Alert(2), false),
        ("npc_alert_3", () => VoiceRecipes.Alert(3), false),
        ("npc_hurt_1", () => VoiceRecipes.Hurt(1), false),
        ("npc_hurt_2", () => VoiceRecipes.Hurt(2), false),
        ("npc_hurt_3", () => VoiceRecipes.Hurt(3), false),
        ("npc_ack_1", () => VoiceRecipes.Acknowledge(1), false),
        ("npc_ack_2", () => VoiceRecipes.Acknowledge(2), false),
        ("npc_ack_3", () => VoiceRecipes.Acknowledge(3), false),
        ("npc_taunt_1", () => VoiceRecipes.Taunt(1), false),
        ("npc_taunt_2", () => VoiceRecipes.Taunt(2), false),
        ("menu_music", MusicRecipe.MenuLoop, true),
    };

    /// <summary>Other names that game code may reach for.</summary>
    static readonly Dictionary<string, string> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["assault"] = "rifle",
        ["assault_rifle"] = "rifle",
        ["bow_release"] = "bow",
        ["grenade"] = "grenade_launcher",
        ["glass"] = "glass_break",
        ["wood"] = "wood_break",
        ["metal"] = "metal_break",
        ["music"] = "menu_music",
    };

    static readonly Dictionary<string, Lazy<AudioClip>> Clips = BuildTable();

    static Dictionary<string, Lazy<AudioClip>> BuildTable()
    {
        var d = new Dictionary<string, Lazy<AudioClip>>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, make, loop) in Recipes)
        {
            var n = name; var m = make; var l = loop;
            d[n] = new Lazy<AudioClip>(() => new AudioClip(n, Synth.Rate, m()) { Loopable = l },
                LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return d;
    }

    /// <summary>Every clip name, in a stable order (aliases not included).</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.name).ToArray();

    public static bool Has(string name) => name != null && (Clips.ContainsKey(name) || Aliases.ContainsKey(name));

    /// <summary>The clip called <paramref name="name"/>; null (with one error line) for a name we don't have.</summary>
    public static AudioClip Get(string name)
    {
        if (name != null && Aliases.TryGetValue(name, out var real)) name = real;
        if (name != null && Clips.TryGetValue(name, out var lazy)) return lazy.Value;
        // Said once per name and engine: a script asking every frame must not flood the log.
        var missing = Platform.Core.Engine.Current?.Local<MissingNames>() ?? NoEngineMissing;
        lock (missing)
            if (missing.Add(name ?? "")) Platform.Core.Log.Error($"No sound named \"{name}\".");
        return null;
    }

    /// <summary>Names already reported missing, per engine.</summary>
    sealed class MissingNames : HashSet<string> { public MissingNames() : base(StringComparer.OrdinalIgnoreCase) { } }
    static readonly MissingNames NoEngineMissing = new();

    /// <summary>All clips of a group ("footstep_concrete", "npc_alert"...), in order; empty when none.</summary>
    public static AudioClip[] Group(string prefix)
    {
        // Footsteps and voices ask for their family on every step and line: the members are found once.
        if (prefix == null) return Array.Empty<AudioClip>();
        var members = GroupNames.GetOrAdd(prefix, static p => Names.Where(n => InGroup(n, p)).ToArray());
        var clips = new AudioClip[members.Length];
        for (int i = 0; i < members.Length; i++) clips[i] = Get(members[i]);
        return clips;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string[]> GroupNames = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Is <paramref name="name"/> one of the numbered family <paramref name="prefix"/> ("npc_alert_2" of "npc_alert")?</summary>
    internal static bool InGroup(string name, string prefix) =>
        name.StartsWith(prefix + "_", StringComparison.OrdinalIgnoreCase) && int.TryParse(name.AsSpan(prefix.Length + 1), out _);

    /// <summary>Synthesise every clip now, in parallel, so the first shot of a level doesn't hitch.</summary>
    public static void Preload() =>
        Parallel.ForEach(Names, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            n => _ = Clips[n].Value);
}

/// <summary>The same registry under the name the rest of the studio calls it by.</summary>
public static class ClipLibrary
{
    public static AudioClip Get(string name) => Sounds.Get(name);
    public static AudioClip[] Group(string prefix) => Sounds.Group(prefix);
    public static IReadOnlyList<string> Names => Sounds.Names;
}
