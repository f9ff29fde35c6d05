using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Services.Ads;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;

namespace Game.Tests.Layers;

/// <summary>
/// The layers' walls: each assembly may reference only the layers (and outside libraries) it stands on.
/// The compiler keeps a project from using one it does not reference; this keeps the references themselves
/// from growing a wrong-way arrow (physics on navigation, the engine on the widgets, raylib in the ads).
/// </summary>
public class LayerReferenceTests
{
    // Who may use whom. The runtime's own assemblies are always allowed.
    static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Platform.Core"] = new[] { "Microsoft.Data.Sqlite" },
        ["Platform.Testing"] = new[] { "Platform.Core" },
        ["Platform.Input"] = new[] { "Platform.Core", "Platform.Testing" },
        // The sound card is opened through raylib's audio device (miniaudio), which needs no window.
        ["Platform.Audio"] = new[] { "Platform.Core", "Platform.Testing", "Raylib-cs" },
        ["Platform.Physics"] = new[] { "Platform.Core", "Platform.Testing", "Jitter2" },
        ["Platform.Navigation"] = new[] { "Platform.Core", "Platform.Testing", "Platform.Physics" },
        ["Platform.Rendering"] = new[] { "Platform.Core", "Platform.Testing", "Platform.Input", "Platform.Audio", "Raylib-cs" },
        ["Platform.Services"] = new[] { "Platform.Core", "Platform.Testing", "Platform.Input", "Platform.Rendering", "Microsoft.Data.Sqlite" },
        ["Platform.Host"] = new[] { "Platform.Core", "Platform.Testing", "Platform.Input", "Platform.Audio", "Platform.Physics", "Platform.Navigation", "Platform.Rendering", "Platform.Services" },
        // The character kit stands on the layers it draws, moves and hears with (not the host, not the
        // services) and knows nothing of the game.
        ["Platform.Kit"] = new[] { "Platform.Core", "Platform.Testing", "Platform.Input", "Platform.Audio", "Platform.Physics", "Platform.Navigation", "Platform.Rendering" },
        ["WreckingHour"] = new[] { "Platform.Core", "Platform.Testing", "Platform.Input", "Platform.Audio", "Platform.Physics", "Platform.Navigation", "Platform.Rendering", "Platform.Services", "Platform.Host", "Platform.Kit", "Microsoft.Data.Sqlite", "System.CommandLine" },
    };

    static readonly Assembly[] Layers =
    {
        typeof(Engine).Assembly,                      // Platform.Core
        typeof(ScenarioCommands).Assembly,            // Platform.Testing
        typeof(Input).Assembly,                       // Platform.Input
        typeof(AudioSource).Assembly,                 // Platform.Audio
        typeof(PhysicsSystem).Assembly,               // Platform.Physics
        typeof(NavMesh).Assembly,                     // Platform.Navigation
        typeof(Platform.Rendering.Camera).Assembly,   // Platform.Rendering
        typeof(AdsRuntime).Assembly,                  // Platform.Services
        typeof(Installers).Assembly,                  // Platform.Host (the composition root)
        typeof(Platform.Kit.KitLayers).Assembly,      // Platform.Kit
        typeof(WreckingHour.Program).Assembly,        // the game
    };

    static bool IsRuntime(string name) =>
        name is "netstandard" or "mscorlib" || (name.StartsWith("System", StringComparison.Ordinal) && name != "System.CommandLine")
        || (name.StartsWith("Microsoft.", StringComparison.Ordinal) && name != "Microsoft.Data.Sqlite");

    public static IEnumerable<object[]> Assemblies() => Layers.Select(a => new object[] { a.GetName().Name! });

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void A_layer_references_only_what_it_stands_on(string name)
    {
        var asm = Layers.Single(a => a.GetName().Name == name);
        Assert.True(Allowed.TryGetValue(name, out var allowed), $"{name} has no row in the table of layers");
        var wrong = asm.GetReferencedAssemblies().Select(r => r.Name!)
            .Where(r => !IsRuntime(r) && !allowed.Contains(r)).ToList();
        Assert.True(wrong.Count == 0, $"{name} references {string.Join(", ", wrong)}, which it must not stand on");
    }

    // Who may see a layer's internals: a test suite, the benchmarks, or one named neighbour that needs a
    // seam no public API should offer. Anything else goes through the layer's public API.
    static readonly Dictionary<string, string[]> Friends = new()
    {
        ["Platform.Core"] = new[] { "Platform.Tests", "Bench" },
        ["Platform.Testing"] = Array.Empty<string>(),
        ["Platform.Input"] = Array.Empty<string>(),
        ["Platform.Audio"] = Array.Empty<string>(),
        // Navigation bakes its walkable area from the engine's physics world.
        ["Platform.Physics"] = new[] { "Platform.Navigation", "Bench" },
        ["Platform.Navigation"] = new[] { "Platform.Tests", "Bench" },
        ["Platform.Rendering"] = new[] { "Platform.Tests", "Bench" },
        ["Platform.Services"] = new[] { "Platform.Tests" },
        ["Platform.Host"] = new[] { "Platform.Tests" },
        ["Platform.Kit"] = Array.Empty<string>(),
        ["WreckingHour"] = new[] { "Game.Tests", "Bench" },
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void A_layer_opens_its_internals_only_to_its_table_row_and_never_to_the_game(string name)
    {
        var asm = Layers.Single(a => a.GetName().Name == name);
        Assert.True(Friends.TryGetValue(name, out var allowed), $"{name} has no row in the table of friends");
        var friends = asm.GetCustomAttributes<InternalsVisibleToAttribute>().Select(a => a.AssemblyName).ToList();
        Assert.DoesNotContain("WreckingHour", friends);
        var extra = friends.Where(f => !allowed.Contains(f)).ToList();
        Assert.True(extra.Count == 0, $"{name} opens its internals to {string.Join(", ", extra)}: give them a public seam, or a row in the table with the reason");
    }
}
