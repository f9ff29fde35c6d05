using Platform.Kit;
using WreckingHour.Scenes;
using WreckingHour.Scenes.Levels;

namespace WreckingHour.Level;

/// <summary>The two modes, each with its own scene and list of levels.</summary>
public enum LevelMode { City, Modern }

/// <summary>
/// Everything that is particular to one level: the managers, the loadout, the layouts, the level scenes,
/// the level cards and the menu all read it from here, so a level is added or changed in one row.
/// </summary>
public sealed record LevelDef
{
    public LevelMode Mode { get; init; }
    /// <summary>The level number, from 1, as stored under the mode's level key.</summary>
    public int Number { get; init; }
    /// <summary>The score target (the manager's <c>DinoToKill</c>).</summary>
    public int Target { get; init; }
    /// <summary>Seconds on the countdown (the manager's <c>timer</c>).</summary>
    public float Countdown { get; init; }
    /// <summary>The weapon index the level starts with when played on its own: its loadout entry, or else the scene's.</summary>
    public int FirstWeapon { get; init; }
    /// <summary>The loadout has an entry for the level; without one the scene's <c>firstWeapon</c> stays.</summary>
    public bool LoadoutEntry { get; init; } = true;
    /// <summary>The level's entry wins outright: the city table is not looked at after it.</summary>
    public bool LoadoutOverridesCity { get; init; }
    public DistrictKind District { get; init; }
    /// <summary>The tip on the level's card (and, in the modern mode, its information panel).</summary>
    public string Hint { get; init; } = "";
    /// <summary>Who the level's NPCs are.</summary>
    public LevelNpcs.Plan Npcs { get; init; }
    /// <summary>The page of the mode's level list that holds the level's button; -1: the menu lists no button for it.</summary>
    public int MenuPage { get; init; } = -1;
    /// <summary>
    /// Entry of the city manager's <c>instractionPanels</c> and <c>DestroyableObjects</c> that is the level's
    /// (the second district's levels); -1 for a level that opens on the start card instead.
    /// </summary>
    public int InstructionEntry { get; init; } = -1;
    /// <summary>Entry of the city manager's <c>settingObjects</c> that the level does without; -1: none.</summary>
    public int HiddenSettingObject { get; init; } = -1;
    /// <summary>A slow-motion zone stands at the plaza's mouth.</summary>
    public bool SlowZone { get; init; }
    /// <summary>The level opens with the offer to watch ads towards a day without them (unless one runs).</summary>
    public bool AdFreeDayOffer { get; init; }

    public bool Modern => Mode == LevelMode.Modern;
    /// <summary>The countdown is on screen (the city shows it in its second district only; the modern mode always).</summary>
    public bool ShowsTimer => Modern || District == DistrictKind.Harbour;

    public override string ToString() => $"{(Modern ? "modern" : "city")} level {Number}";
}

/// <summary>The 25 city and 30 modern levels, in one table.</summary>
public static class LevelTable
{
    /// <summary>Seconds on the countdown of every level of a mode.</summary>
    public const float CityCountdown = 250f, ModernCountdown = 150f;

    /// <summary>
    /// What the modern scene's inventory starts with when no loadout entry matches (modern levels 21-30
    /// with no city level stored): the assault rifle, which their layouts are made for.
    /// </summary>
    public const int ModernSceneWeapon = 4;
    /// <summary>The city scene's own weapon; every city level has a loadout entry, so it only shows when nothing matches.</summary>
    public const int CitySceneWeapon = 0;

    const DistrictKind Old = DistrictKind.OldTown, Harbour = DistrictKind.Harbour;

    /// <summary>
    /// The tips the cards cycle through: every level gets one, and neighbours differ. The modern list
    /// starts three tips further on, so its first levels do not repeat the city's.
    /// </summary>
    static readonly string[] Tips =
    {
        "Smash glass panes, crates, cars and stalls: every break adds its own points.",
        "Glass breaks with a single shot. Clear the shop windows first for quick points.",
        "Red barrels explode and take out everything around them. Line them up!",
        $"Cars are worth the most: a couple of rockets ({Key(WeaponRole.Launcher)}) and one goes up in flames.",
        "Short on time? Sprint (LEFT SHIFT) between the streets and keep firing.",
        $"Statues and vending machines are tough but pay well. Use the shotgun ({Key(WeaponRole.Scatter)}).",
        "A grenade (G) thrown into a crowd of crates clears it in one go.",
        "Aim (RIGHT CLICK) for long shots at glass across the square.",
        "Switch to third person (V) to see what is behind you.",
        "Fences and benches are cheap points, but they go down fast.",
    };
    const int ModernTipOffset = 3;

    /// <summary>The number key of the arsenal's first weapon of a role, as the tips name it.</summary>
    static int Key(WeaponRole role)
    {
        var arsenal = KitWeapons.Default;
        for (int i = 0; i < arsenal.Count; i++) if (arsenal[i].Role == role) return i + 1;
        throw new InvalidOperationException($"The arsenal has no {role} for the tips to name.");
    }

    /// <summary>City levels 1-25. Level 16 on is the harbour; the menu lists 1-20 on five pages.</summary>
    public static readonly IReadOnlyList<LevelDef> City = Number(new[]
    {
        //      level: target, weapon, district, menu page
        /*  1 */ C(  6000, 6, Old,      0),
        /*  2 */ C(  8000, 3, Old,      0),
        /*  3 */ C( 10000, 6, Old,      0),
        /*  4 */ C( 15000, 4, Old,      0),
        /*  5 */ C( 18000, 5, Old,      0),
        /*  6 */ C( 12000, 3, Old,      1),
        /*  7 */ C(  9000, 6, Old,      1),
        /*  8 */ C( 11000, 6, Old,      1),
        /*  9 */ C( 13000, 3, Old,      1),
        /* 10 */ C( 17000, 2, Old,      2),
        /* 11 */ C( 14000, 3, Old,      2),
        /* 12 */ C( 13000, 4, Old,      2),
        /* 13 */ C( 17000, 2, Old,      2),
        /* 14 */ C( 16000, 5, Old,      3),
        /* 15 */ C( 12000, 3, Old,      3),
        /* 16 */ C(  5000, 2, Harbour,  3),
        /* 17 */ C(  7000, 3, Harbour,  3),
        /* 18 */ C(  6000, 4, Harbour,  4),
        /* 19 */ C(  8000, 5, Harbour,  4) with { HiddenSettingObject = 0 },   // the tour bus is gone
        /* 20 */ C( 11000, 6, Harbour,  4),
        // The menu has buttons for twenty city levels: 21-25 are on no page.
        /* 21 */ C(  9000, 3, Harbour, -1),
        /* 22 */ C( 16000, 2, Harbour, -1),
        /* 23 */ C( 14000, 4, Harbour, -1),
        /* 24 */ C( 15000, 5, Harbour, -1),
        /* 25 */ C( 18000, 3, Harbour, -1) with { HiddenSettingObject = 1 },  // the builders' fence is gone
    });

    /// <summary>Modern levels 1-30, all downtown, ten to a page of the menu.</summary>
    public static readonly IReadOnlyList<LevelDef> Modern = Number(new[]
    {
        // target, weapon (null: none of its own), menu page; five levels to a line
        M( 11000, 2, 0), M( 20000, 3, 0), M( 13000, 6, 0), M( 29000, 4, 0), M( 42000, 5, 0),
        M( 12000, 5, 0), M( 15000, 6, 0), M( 21000, 3, 0), M( 24000, 3, 0), M( 28000, 2, 0),
        M( 27000, 6, 1), M( 23000, 5, 1), M( 30000, 3, 1), M( 32000, 4, 1), M( 35000, 6, 1),
        M( 37000, 6, 1), M( 40000, 5, 1), M( 42000, 3, 1), M( 45000, 4, 1),
        // Level 20 always starts with the launcher, whatever city level is stored.
        M( 50000, 6, 1) with { LoadoutOverridesCity = true },
        // 21-30 have no loadout entry: they start with the scene's weapon.
        M( 60000, null, 2), M( 70000, null, 2), M( 80000, null, 2), M( 90000, null, 2), M( 99000, null, 2),
        M(104000, null, 2), M(117000, null, 2), M(120000, null, 2), M(126000, null, 2), M(128000, null, 2),
    });

    /// <summary>The first level of the city's second district (the harbour): from it on the city levels open on their instruction panel.</summary>
    public static readonly int FirstSecondDistrictLevel = City.First(d => d.District == Harbour).Number;

    public static IReadOnlyList<LevelDef> Of(LevelMode mode) => mode == LevelMode.Modern ? Modern : City;
    public static IReadOnlyList<LevelDef> Of(bool modern) => modern ? Modern : City;

    /// <summary>Level <paramref name="number"/> of a mode; null when the mode has no such level.</summary>
    public static LevelDef Find(bool modern, int number)
    {
        var list = Of(modern);
        return number >= 1 && number <= list.Count ? list[number - 1] : null;
    }

    /// <summary>Level <paramref name="number"/> of a mode, which must exist.</summary>
    public static LevelDef Get(bool modern, int number) =>
        Find(modern, number) ?? throw new ArgumentOutOfRangeException(nameof(number), $"{(modern ? "Modern" : "City")} levels run from 1 to {Of(modern).Count}.");

    /// <summary>The levels of a mode that have a button in the menu, in order.</summary>
    public static IEnumerable<LevelDef> OnMenu(bool modern) => Of(modern).Where(d => d.MenuPage >= 0);

    /// <summary>How many pages the menu's list of a mode has.</summary>
    public static int MenuPages(bool modern) => OnMenu(modern).Select(d => d.MenuPage).DefaultIfEmpty(-1).Max() + 1;


    static LevelDef C(int target, int weapon, DistrictKind district, int page) => new()
    {
        Mode = LevelMode.City, Target = target, Countdown = CityCountdown, FirstWeapon = weapon, District = district, MenuPage = page,
    };

    static LevelDef M(int target, int? weapon, int page) => new()
    {
        Mode = LevelMode.Modern, Target = target, Countdown = ModernCountdown, FirstWeapon = weapon ?? ModernSceneWeapon,
        LoadoutEntry = weapon != null, District = DistrictKind.Modern, MenuPage = page,
    };

    /// <summary>Numbers the rows and fills in what follows from a level's number and place.</summary>
    static IReadOnlyList<LevelDef> Number(LevelDef[] rows)
    {
        int firstHarbour = Array.FindIndex(rows, r => r.District == DistrictKind.Harbour);
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            int n = i + 1;
            bool modern = r.Mode == LevelMode.Modern;
            rows[i] = r with
            {
                Number = n,
                Hint = Tips[(i + (modern ? ModernTipOffset : 0)) % Tips.Length],
                Npcs = LevelNpcs.PlanFor(modern, n),
                InstructionEntry = firstHarbour >= 0 && i >= firstHarbour ? i - firstHarbour : -1,
                // Every city level in five has a slow-motion zone at the plaza's mouth.
                SlowZone = !modern && n % 5 == 0,
                // From level 4 on, every even level asks first.
                AdFreeDayOffer = n >= 4 && n % 2 == 0,
            };
        }
        return Array.AsReadOnly(rows);
    }

    /// <summary>
    /// What is wrong with a list of levels of one mode: a level without a field it needs, numbers out of
    /// order, a weapon the arsenal lacks, a menu page out of order. Empty when all is well.
    /// </summary>
    public static List<string> Problems(IReadOnlyList<LevelDef> levels, int weaponCount)
    {
        var p = new List<string>();
        int lastPage = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            var d = levels[i];
            if (d == null) { p.Add($"row {i + 1} is empty"); continue; }
            void Bad(string what) => p.Add($"{d}: {what}");
            if (d.Number != i + 1) Bad($"numbered {d.Number} in row {i + 1}");
            if (d.Mode != levels[0]?.Mode) Bad("of the other mode");
            if (d.Target <= 0) Bad("no score target");
            if (d.Countdown <= 0f) Bad("no countdown");
            if (d.FirstWeapon < 0 || d.FirstWeapon >= weaponCount) Bad($"first weapon {d.FirstWeapon} is not in the arsenal of {weaponCount}");
            if (string.IsNullOrWhiteSpace(d.Hint)) Bad("no hint");
            if (d.Npcs.RedGang + d.Npcs.YellowGang <= 0) Bad("no NPCs");
            if ((d.District == DistrictKind.Modern) != d.Modern) Bad($"in the wrong district ({d.District})");
            if (!d.LoadoutEntry && d.LoadoutOverridesCity) Bad("overrides the city table without an entry of its own");
            if (d.MenuPage >= 0)
            {
                if (d.MenuPage < lastPage || d.MenuPage > lastPage + 1) Bad($"on menu page {d.MenuPage} after page {lastPage}");
                if (i > 0 && levels[i - 1]?.MenuPage < 0) Bad("on the menu after a level that is not");
                lastPage = d.MenuPage;
            }
            if (!d.Modern && (d.District == DistrictKind.Harbour) != (d.InstructionEntry >= 0)) Bad("an instruction panel entry that does not go with its district");
        }
        if (levels.Count == 0 || levels[0]?.MenuPage != 0) p.Add("the first level is not on the first menu page");
        return p;
    }
}
