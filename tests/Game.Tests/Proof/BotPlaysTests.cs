#nullable disable
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;
using WreckingHour.Bot;
using WreckingHour.Level;
using WreckingHour.Scenes;

namespace Game.Tests.Proof;

/// <summary>
/// The bot plays a small level to the end through a stand-in for the player's kit: the stand-in reads the
/// input map's source as the motor does, turns the view (pitch the other way round, as some kits have
/// it), walks on the character controller and breaks what a shot along the view hits.
/// </summary>
public class BotPlaysTests : IDisposable
{
    public BotPlaysTests() { GameManager.instance = null; GameManagerModrenMode.instance = null; }
    public void Dispose() { GameManager.instance = null; GameManagerModrenMode.instance = null; }

    /// <summary>Just enough of a motor, a look and a gun.</summary>
    sealed class StandInKit : Component
    {
        public PlayerRig Rig;
        public int Shots;
        float _nextShot;

        protected internal override void Update()
        {
            var map = Rig.Input;
            map.frame = default;
            map.source?.Fill(ref map.frame);
            var f = map.frame;
            var look = Rig.Look;
            look.yaw += f.look.X;
            look.pitch = Math.Clamp(look.pitch - f.look.Y, -80f, 80f); // positive pitch looks down here
            Rig.Pivot.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(look.yaw * MathF.PI / 180f, look.pitch * MathF.PI / 180f, 0);

            float a = look.yaw * MathF.PI / 180f;
            var fwd = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            var move = (right * f.move.X + fwd * f.move.Y) * (f.sprintHeld ? 7f : 4.5f) * Time.DeltaTime;
            Rig.Player.GetComponent<CharacterController>().Move(move + new Vector3(0, -0.2f, 0));
            Rig.Pivot.Transform.LocalPosition = Rig.Player.Transform.LocalPosition + new Vector3(0, 1.6f, 0);

            if (f.fireHeld && Time.GameTime >= _nextShot)
            {
                _nextShot = Time.GameTime + 0.15f;
                Shots++;
                var cam = Platform.Rendering.Camera.Main.Transform;
                if (Physics.Raycast(cam.Position, cam.Forward, out var hit, 100f) && Damage.Find(hit.GameObject) is BreakableObject b && !b.broken)
                {
                    b.broken = true;
                    GameManager.instance.score += b.score;
                }
            }
        }
    }

    /// <summary>Counts the level down, as the level manager does.</summary>
    sealed class Countdown : Component
    {
        protected internal override void Update() => GameManager.instance.timer -= Time.DeltaTime;
    }

    static GameObject Box(string name, Vector3 pos, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    static (string outcome, StandInKit kit, BotSystem bot, float timer) Play(bool idle)
    {
        var dir = Directory.CreateTempSubdirectory("wh-botplay-").FullName;
        try
        {
            using var e = new Engine(new EngineOptions { Headless = true, DataDir = dir });
            Installers.RunAll(e);
            StandInKit kit = null;
            e.Scenes.Add("Yard", () =>
            {
                Box("ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
                Box("wall", new Vector3(3, 1.5f, 8), new Vector3(10, 3, 0.5f));
                void Crate(string n, Vector3 p)
                {
                    var b = Box(n, p, new Vector3(1.2f, 1.2f, 1.2f)).AddComponent<BreakableObject>();
                    b.score = 10;
                }
                Crate("ahead left", new Vector3(-5, 0.6f, 9));
                Crate("behind the wall", new Vector3(4, 0.6f, 13));
                Crate("behind the player", new Vector3(2, 0.6f, -9));
                var gm = new GameObject("manager").AddComponent<GameManager>();
                GameManager.instance = gm;
                gm.DinoToKill = 30;
                gm.timer = 90f;
                gm.GameObject.AddComponent<Countdown>();
                var rig = PlayerSetup.Spawn(Vector3.Zero, 0f);
                kit = rig.Player.AddComponent<StandInKit>();
                kit.Rig = rig;
            });
            var bot = e.AddSystem(new BotSystem(e, TextWriter.Null) { Idle = idle });
            e.Boot("Yard");
            for (int i = 0; i < 60 * 100 && bot.Outcome == null; i++) e.Tick();
            return (bot.Outcome, kit, bot, GameManager.instance.timer);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_bot_breaks_every_crate_round_the_wall_and_behind_it_and_wins_with_time_to_spare()
    {
        var (outcome, kit, bot, timer) = Play(idle: false);
        Assert.True(outcome == "won", $"{bot.ResultLine ?? "no result"}; {kit.Shots} shots");
        Assert.True(timer > 0.2f * 90f, bot.ResultLine);
        Assert.StartsWith("bot: city level 0 won, countdown left", bot.ResultLine);
    }

    [Fact]
    public void A_bot_that_stands_still_and_never_fires_loses()
    {
        var (outcome, kit, _, _) = Play(idle: true);
        Assert.Equal("lost", outcome);
        Assert.Equal(0, kit.Shots);
        Assert.True(Vector3.Distance(Vector3.Zero, kit.Rig.Player.Transform.Position) < 0.5f, "the idle bot walked");
    }
}
