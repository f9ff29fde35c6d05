#nullable disable
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour;
using WreckingHour.Bot;
using WreckingHour.Level;
using WreckingHour.Scenes;
using WreckingHour.Scenes.Levels;

namespace Game.Tests.Proof;

/// <summary>
/// The bot plays a small yard to the end with the game's own parts: the player rig the levels spawn (its
/// motor, look and weapons, the level's starting weapon), the city level manager with its start card,
/// real crates. One crate stands ahead in the open, one behind a wall and one behind the player, so the
/// bot has to turn, walk round and shoot; the clock only runs once the bot pressed START.
/// </summary>
public class BotPlaysTests : IDisposable
{
    public BotPlaysTests() { GameManager.instance = null; GameManagerModrenMode.instance = null; }
    public void Dispose() { GameManager.instance = null; GameManagerModrenMode.instance = null; }

    const int Target = 600;
    const float Countdown = 90f;

    static GameObject Box(string name, Vector3 pos, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    sealed record Run(string Outcome, BotSystem Bot, GameManager Manager, PlayerRig Rig, List<BreakableObject> Crates, int Shots, bool StartPressed);

    static Run Play(bool idle)
    {
        var dir = Directory.CreateTempSubdirectory("wh-botplay-").FullName;
        try
        {
            using var e = new Engine(new EngineOptions { Headless = true, DataDir = dir });
            WreckingHour.Program.Install(e);
            PlayerRig rig = null;
            GameManager gm = null;
            var crates = new List<BreakableObject>();
            // Breakables credit the manager of the scene at the city's build position.
            e.Scenes.Add("Front", static () => { });
            e.Scenes.Add("Menu", static () => { });
            e.Scenes.Add("Yard", () =>
            {
                Box("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
                Box("wall", new Vector3(3, 1.5f, 8), new Vector3(10, 3, 0.5f));
                void Crate(string n, Vector3 p) => crates.Add(Breakables.Spawn(BreakableKind.Crate, null, p, 0f, Target / 3, name: n));
                Crate("ahead left", new Vector3(-5, 0, 9));
                Crate("behind the wall", new Vector3(4, 0, 13));
                Crate("behind the player", new Vector3(2, 0, -9));
                rig = PlayerSetup.Spawn(Vector3.Zero, 0f);
                gm = new GameObject("manager").AddComponent<GameManager>();
                gm.PlayerPos = rig.PlayerPos?.Transform;
                var ui = LevelUi.Build(gm, modern: false);
                ui.Hud.city = gm;
                gm.startCard = LevelUi.StartCard(ui.Canvas, "startCard", gm, nameof(GameManager.GameStart), "YARD", 4, Target, Countdown, "Break the crates.");
            });
            // Level 4's loadout: the rifle, which breaks one crate at a time (a launcher's blast would take two at once).
            Prefs.SetInt(GameKeys.CityLevelNo, 4);
            var bot = e.AddSystem(new BotSystem(e, TextWriter.Null) { Idle = idle });
            e.Boot("Yard");
            e.Tick();
            // The yard's own goal and clock, in place of level 1's.
            gm.DinoToKill = Target;
            gm.timer = Countdown;
            int shots = 0;
            var weapons = rig.Weapons;
            float lastFire = -100f;
            bool started = false;
            for (int i = 0; i < 60 * 120 && bot.Outcome == null; i++)
            {
                e.Tick();
                started |= !gm.timeHandler;
                var w = weapons.currentWeapon;
                if (w != null && w.lastFireStartTime != lastFire && w.lastFireStartTime > 0f) { shots++; lastFire = w.lastFireStartTime; }
            }
            return new Run(bot.Outcome, bot, gm, rig, crates, shots, started);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_bot_breaks_every_crate_round_the_wall_and_behind_it_and_wins_with_time_to_spare()
    {
        var r = Play(idle: false);
        string info = $"{r.Bot.ResultLine ?? "no result"}; {r.Shots} shots; standing: {string.Join(", ", r.Crates.Where(c => !c.broken).Select(c => c.GameObject.Name))}";
        Assert.True(r.StartPressed, "the bot never pressed START: " + info);
        Assert.True(r.Outcome == "won", info);
        Assert.All(r.Crates, c => Assert.True(c.broken, c.GameObject.Name + " still stands; " + info));
        Assert.True(r.Manager.timer > 0.2f * Countdown && r.Manager.timer < Countdown, info);
        Assert.StartsWith("bot: city level 4 won, countdown left", r.Bot.ResultLine);
        Assert.True(r.Shots > 0, info);
    }

    [Fact]
    public void A_bot_that_stands_still_and_never_fires_loses()
    {
        var r = Play(idle: true);
        Assert.True(r.StartPressed, "the idle bot should still press START so the clock runs");
        Assert.Equal("lost", r.Outcome);
        Assert.Equal(0, r.Shots);
        Assert.All(r.Crates, c => Assert.False(c.broken));
        Assert.True(Vector3.Distance(Vector3.Zero, r.Rig.Player.Transform.Position with { Y = 0 }) < 0.5f, "the idle bot walked");
    }
}
