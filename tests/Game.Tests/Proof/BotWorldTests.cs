#nullable disable
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Bot;
using WreckingHour.Level;
using WreckingHour.Scenes;

namespace Game.Tests.Proof;

/// <summary>The bot's eyes on a real little level: ground, a wall, two breakables and the player's rig.</summary>
public class BotWorldTests
{
    sealed class Yard
    {
        public BreakableObject Open, Hidden;
        public PlayerRig Rig;
    }

    static GameObject Box(string name, Vector3 pos, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    static (Engine e, Yard y) Build()
    {
        // A level manager left over from another test's engine would make the yard look like a level.
        GameManager.instance = null;
        GameManagerModrenMode.instance = null;
        var e = new Engine(new EngineOptions { Headless = true });
        WreckingHour.Program.Install(e);
        var y = new Yard();
        e.Scenes.Add("Yard", () =>
        {
            Box("ground", new Vector3(0, -0.5f, 10), new Vector3(30, 1, 40));
            // A wall across the right half, between the player and the hidden breakable.
            Box("wall", new Vector3(4, 1.5f, 8), new Vector3(8, 3, 0.5f));
            y.Open = Box("crate open", new Vector3(-4, 0.75f, 10), new Vector3(1.5f, 1.5f, 1.5f)).AddComponent<BreakableObject>();
            y.Hidden = Box("crate hidden", new Vector3(4, 0.75f, 14), new Vector3(1.5f, 1.5f, 1.5f)).AddComponent<BreakableObject>();
            y.Rig = PlayerSetup.Spawn(Vector3.Zero, 0f);
        });
        e.Boot("Yard");
        for (int i = 0; i < 3; i++) e.Tick();
        return (e, y);
    }

    [Fact]
    public void It_sees_the_open_breakable_not_the_one_behind_the_wall_and_walks_round_to_it_once_the_first_is_broken()
    {
        var (e, y) = Build();
        using (e)
        {
            var hands = new BotPlayerInput(y.Rig.Player);
            var f = new PlayerInputFrame();
            hands.Fill(ref f);
            Assert.Equal(hands.World.IdOf(y.Open), hands.Brain.TargetId);
            Assert.False(f.fireHeld); // it still has to turn left to face the crate
            Assert.NotEqual(0f, f.look.X);

            var eye = Platform.Rendering.Camera.Main.Transform.Position;
            Assert.True(BotWorld.Sees(eye, BotWorld.Centre(y.Open.GameObject, out _), y.Open.GameObject));
            Assert.False(BotWorld.Sees(eye, BotWorld.Centre(y.Hidden.GameObject, out _), y.Hidden.GameObject));

            y.Open.broken = true;
            for (int i = 0; i < 40; i++) e.Tick(); // past the next scan
            hands.Fill(ref f);
            Assert.Equal(hands.World.IdOf(y.Hidden), hands.Brain.TargetId);
            Assert.False(f.fireHeld);
            Assert.True(f.move.LengthSquared() > 0.5f, $"it should walk towards the hidden crate; move {f.move}");
        }
    }

    [Fact]
    public void The_bot_takes_the_players_input_over_in_a_level()
    {
        var (e, y) = Build();
        using (e)
        {
            var bot = e.AddSystem(new BotSystem(e, TextWriter.Null));
            e.Tick();
            Assert.Same(bot.Hands, y.Rig.Input.source);
            Assert.Null(bot.Outcome); // no level manager in the yard: no result to report
        }
    }

    /// <summary>Someone with health who is not the player nor a breakable: an NPC to the bot.</summary>
    sealed class Dummy : Component, IDamageable, IHealth
    {
        public float health = 100f;
        public float Health => health;
        public bool IsDead => health <= 0;
        public void ApplyDamage(float damage) => health -= damage;
    }

    [Theory]
    [InlineData(true, 100f, "dummy")]    // a hostile close by comes before the crate
    [InlineData(false, 100f, "crate")]   // one on the player's side is left alone
    [InlineData(true, 0f, "crate")]      // a dead one is no threat
    public void A_close_hostile_is_dealt_with_first(bool hostile, float health, string want)
    {
        var (e, y) = Build();
        using (e)
        {
            var dummy = Box("dummy", new Vector3(-2, 0.9f, 6), new Vector3(0.6f, 1.8f, 0.6f)).AddComponent<Dummy>();
            dummy.health = health;
            BotWorld.IsHostile = c => hostile;
            var hands = new BotPlayerInput(y.Rig.Player);
            var f = new PlayerInputFrame();
            hands.Fill(ref f);
            var id = hands.World.IdOf(want == "dummy" ? dummy : y.Open);
            Assert.Equal(id, hands.Brain.TargetId);
        }
    }
}
