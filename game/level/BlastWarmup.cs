using Platform.Audio;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;
using Platform.Rendering.Ui;

namespace WreckingHour.Level;

/// <summary>
/// The first explosion of a level made for the first time everything a blast uses: the sounds, the
/// scorch and particle textures, the score pop's lettering at each size it grows through, and the code of
/// the whole path from the rocket's hit to the last chained barrel. That frame took some 100 ms, a hitch
/// a player feels. The level's load has all of it made (the code compiled on a worker thread) so the
/// blast only draws. Windowed runs only: a headless run has no player to feel it, and its frames stay
/// exactly what they were.
/// </summary>
public static class BlastWarmup
{
    /// <summary>The clips a blast and the breaks around it play.</summary>
    static readonly string[] Clips = { "explosion", "glass_break", "wood_break", "metal_break" };

    /// <summary>Where the code of a blast and what it breaks lives.</summary>
    static readonly Type[] CodeTypes =
    {
        typeof(BreakableObject), typeof(BreakFeedback), typeof(DebrisChunks), typeof(DebrisChunk),
        typeof(ExplosiveProp), typeof(ChainBlast), typeof(BlastEffects), typeof(BreakEffects), typeof(BurstOnWake),
        typeof(DestroyParticle), typeof(ScorePops), typeof(LevelManager),
        typeof(KitExplosion), typeof(KitFlash), typeof(KitProjectile), typeof(KitImpacts), typeof(Damage), typeof(DamageInfo), typeof(Gunfire),
        typeof(AudioSource), typeof(AudioClip), typeof(Mixer), typeof(MixingBackend), typeof(AudioHistory), typeof(AudioListener),
        typeof(Physics), typeof(Rigidbody), typeof(ShapeCollider), typeof(BoxCollider), typeof(NavMesh),
        typeof(Engine), typeof(Objects), typeof(Transform), typeof(GameObject), typeof(Component),
        typeof(SceneManager), typeof(Time), typeof(Color), typeof(RaycastHit), typeof(NullAudioBackend),
        // The layers' own parts of the path, not open to the game by name.
        Inner(typeof(Physics), "PhysicsWorld"), Inner(typeof(Physics), "AabbTree"), Inner(typeof(Physics), "Geometry"),
        Inner(typeof(NavMesh), "NavigationService"), Inner(typeof(AudioSource), "AudioState"), Inner(typeof(AudioSource), "Listener"),
    };

    static Type Inner(Type beside, string name) => beside.Assembly.GetType($"{beside.Namespace}.{name}");

    /// <summary>The types whose code a level's load compiles (a name that no longer resolves is null).</summary>
    internal static IReadOnlyList<Type> Code => CodeTypes;

    static readonly TextureKind[] Decals = { TextureKind.Scorch, TextureKind.BulletHole };

    static bool _compiling;

    /// <summary>
    /// Makes, for the level being loaded, what its first blast would otherwise make in its own frame: the
    /// lettering now (its textures belong to the window); from the level's first frame the clips, the
    /// textures' pixels and the code on a worker thread, which hands the window its effects to draw once out
    /// of sight at the start of a frame (the level's first frames, under its start card).
    /// </summary>
    public static void Run()
    {
        var engine = Engine.Current;
        if (engine == null || engine.Options.Headless || !Window.IsOpen) return;
        ScorePops.LoadFonts();
        bool draw = EffectWarmup.Wanted, compile = !_compiling;
        if (!draw && !compile) return;
        // Once a process: compiled code stays.
        _compiling = true;
        // Started with the level's first frame rather than now: compiling beside the build would slow the
        // build (both compile, and share the runtime's locks for it).
        engine.Dispatcher.Post(() => Task.Run(() =>
        {
            foreach (var c in Clips) Sounds.Get(c);
            if (draw)
            {
                EffectWarmup.Paint(Decals);
                engine.Dispatcher.Post(() => EffectWarmup.Prepare(Decals));
            }
            return compile ? CodeWarmup.Prepare(CodeTypes.Concat(EffectWarmup.CodeTypes)) : Task.FromResult(0);
        }));
    }
}
