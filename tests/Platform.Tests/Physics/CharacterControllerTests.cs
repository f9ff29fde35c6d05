/*
 * Walks a CharacterController against walls, steps, slopes, ledges and mesh ground at fixed frame
 * rates. NewEngine fixes the frame time and lays the ground, Block adds static obstacles, and
 * Player makes the controller. Walk then ticks the engine and moves the controller once a frame,
 * adding gravity itself, because the controller goes only where Move sends it. Expected positions
 * follow from the face of an obstacle less the controller's radius.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// With the frame time fixed, a tick lasts 1 / fps seconds however fast the test runs, so the
    /// results do not depend on the machine. The ground's top is at y = 0.
    /// </summary>
    static Engine NewEngine(float fps)
    {
        var e = new Engine(new EngineOptions { Headless = true });
        e.FrameTimeSource = () => 1f / fps;
        PhysicsSystem.Install(e);
        var g = new GameObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        return e;
    }

    static GameObject Block(string name, Vector3 center, Vector3 size, Quaternion? rot = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        if (rot.HasValue) go.Transform.Rotation = rot.Value;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// The centre is half the height (0.9 of 1.8), which puts the transform at the feet: standing
    /// on the ground means y = 0. The step and slope tests rely on the 0.35 m and 45° set here.
    /// </summary>
    static CharacterController Player(Vector3 feet)
    {
        var go = new GameObject("player");
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.4f; cc.Height = 1.8f; cc.Center = new Vector3(0, 0.9f, 0);
        cc.StepOffset = 0.35f; cc.SlopeLimit = 45f;
        return cc;
    }

    /// <summary>Walk (with gravity) for a number of seconds at a frame rate, the way a motor would.</summary>
    static void Walk(Engine e, CharacterController cc, Vector3 velocity, float seconds)
    {
        // Starts at zero in each call, so fall speed is not carried over from one Walk to the
        // next.
        float vy = 0;
        // Rounded, because the division can come out just under a whole number and a plain cast
        // would then drop a frame.
        int frames = (int)MathF.Round(seconds / e.FrameTimeSource());
        for (int i = 0; i < frames; i++)
        {
            e.Tick();
            float dt = Time.DeltaTime;
            // On the ground a steady 1 m/s downward keeps the controller pressed against it, so
            // that the next move finds it again; in the air the speed builds up with gravity.
            vy = cc.IsGrounded ? -1f : vy - 9.81f * dt;
            cc.Move(new Vector3(velocity.X, 0, velocity.Z) * dt + new Vector3(0, vy * dt, 0));
        }
    }

    [Theory]
    [InlineData(20f, 6f)]
    [InlineData(60f, 6f)]
    [InlineData(20f, 40f)]   // 2 m per frame against a 5 cm wall
    [InlineData(60f, 40f)]
    public void Thin_walls_stop_the_controller_at_any_frame_rate(float fps, float speed)
    {
        using var e = NewEngine(fps);
        Block("thin wall", new Vector3(0, 1.5f, 5), new Vector3(10, 3, 0.05f));
        var cc = Player(Vector3.Zero);
        Walk(e, cc, new Vector3(0, 0, speed), 2f);
        float z = cc.Transform.Position.Z;
        // The near face is at 4.975 and the radius is 0.4, so the centre must stop by 4.575, with
        // 1 mm of tolerance beyond and 5 cm before.
        Assert.InRange(z, 5f - 0.025f - 0.4f - 0.05f, 5f - 0.025f - 0.4f + 0.001f);
        Assert.True(cc.IsGrounded);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void Walking_diagonally_into_a_wall_slides_along_it(float fps)
    {
        using var e = NewEngine(fps);
        Block("wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 0.1f));
        var cc = Player(Vector3.Zero);
        Walk(e, cc, new Vector3(3, 0, 3), 2f);
        var p = cc.Transform.Position;
        // The face at 2.95 less the radius gives 2.55; 2.56 is allowed.
        Assert.True(p.Z < 3f - 0.05f - 0.39f, $"went through: {p}");
        // Unhindered it would cover 3 m/s * 2 s = 6 m, so at least three quarters of the sideways
        // motion must survive the contact.
        Assert.True(p.X > 4.5f, $"did not slide: {p}");
    }

    [Theory]
    [InlineData(20f, 0.3f, true)]
    [InlineData(60f, 0.3f, true)]
    [InlineData(20f, 0.6f, false)]
    [InlineData(60f, 0.6f, false)]
    public void Steps_up_to_the_step_height_are_climbed_higher_ones_block(float fps, float stepHeight, bool climbs)
    {
        using var e = NewEngine(fps);
        Block("step", new Vector3(0, stepHeight / 2f, 8), new Vector3(6, stepHeight, 10)); // a platform from z = 3 on
        var cc = Player(Vector3.Zero);
        Walk(e, cc, new Vector3(0, 0, 3), 2f);
        var p = cc.Transform.Position;
        if (climbs)
        {
            // The platform begins at z = 3, so 3.5 means the whole capsule is past the edge and
            // not merely leaning on it.
            Assert.True(p.Z > 3.5f, $"stuck at {p}");
            Assert.Equal(stepHeight, p.Y, 1);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.True(p.Z < 3f - 0.39f + 0.01f, $"climbed to {p}");
            Assert.Equal(0f, p.Y, 1);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Slopes_steeper_than_the_limit_cannot_be_walked_up(float angle, bool walks)
    {
        using var e = NewEngine(60f);
        // A long ramp rising toward +Z, its low edge buried just under the ground near z = 2.
        float len = 10f;
        var rot = Mathf.Euler(-angle, 0, 0);
        // Half the ramp's length along its slope, from a low end at y = -0.3, z = 2. For 30° the
        // centre is at y = 5 * 0.5 - 0.3 = 2.2 and z = 2 + 5 * 0.866 = 6.33.
        var center = new Vector3(0, MathF.Sin(angle * MathF.PI / 180f) * len / 2f - 0.3f, 2f + MathF.Cos(angle * MathF.PI / 180f) * len / 2f);
        Block("ramp", center, new Vector3(6, 0.5f, len), rot);
        var cc = Player(Vector3.Zero);
        Walk(e, cc, new Vector3(0, 0, 3), 3f);
        var p = cc.Transform.Position;
        Assert.True(walks ? p.Y > 1.5f : p.Y < 0.6f, $"at {p} on a {angle}° slope");
    }

    [Fact]
    public void Falling_off_a_ledge_reports_the_height_fallen_on_landing()
    {
        using var e = NewEngine(60f);
        Block("ledge", new Vector3(0, 1.5f, 0), new Vector3(2, 3, 2));
        // Starts 5 cm above the ledge's top at y = 3, so the first short walk only lets it land.
        var cc = Player(new Vector3(0, 3.05f, 0));
        Walk(e, cc, Vector3.Zero, 0.2f);
        Assert.True(cc.IsGrounded);
        // 1.8 m of travel takes it past the edge at z = 1. A 3 m fall needs about 0.78 s, so it
        // must still be in the air after 0.6 s.
        Walk(e, cc, new Vector3(0, 0, 3), 0.6f);
        Assert.False(cc.IsGrounded);
        Assert.True(cc.FallDistance > 0f);
        Walk(e, cc, Vector3.Zero, 1.5f);
        Assert.True(cc.IsGrounded);
        // Landing clears the running distance, and the finished fall is then read from
        // LastFallDistance.
        Assert.Equal(0f, cc.FallDistance);
        Assert.InRange(cc.LastFallDistance, 2.8f, 3.05f); // its rounded bottom rolls a little way down the edge first
    }
}

/// <summary>
/// Repeats the walking and resting checks on triangle meshes in place of boxes, with a player and a
/// loose crate in the same scene.
/// </summary>
public class MeshGroundTests
{
    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void On_mesh_ground_a_controller_walks_and_stops_at_a_mesh_wall_and_debris_comes_to_rest(float fps)
    {
        using var e = new Engine(new EngineOptions { Headless = true });
        e.FrameTimeSource = () => 1f / fps;
        PhysicsSystem.Install(e);
        var ground = new GameObject("mesh ground").AddComponent<MeshCollider>();
        ground.Mesh = CollisionMesh.Plane(60, 60, 12, 12);
        var wall = new GameObject("mesh wall");
        wall.Transform.Position = new Vector3(0, 1.5f, 6);
        wall.AddComponent<MeshCollider>().Mesh = CollisionMesh.Box(new Vector3(10, 3, 0.05f));
        var go = new GameObject("player");
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.4f; cc.Height = 1.8f; cc.Center = new Vector3(0, 0.9f, 0);
        var crate = new GameObject("crate");
        // Four metres to the side, out of the player's way. It drops from 3 m and should rest at
        // half its size, y = 0.25.
        crate.Transform.Position = new Vector3(4, 3, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var rb = crate.AddComponent<Rigidbody>();

        float vy = 0;
        for (int i = 0; i < (int)(3 * fps); i++)
        {
            e.Tick();
            vy = cc.IsGrounded ? -1f : vy - 9.81f * Time.DeltaTime;
            // At 20 fps this is 0.4 m a frame, eight times the wall's thickness, so checking only
            // the end position of a move could miss the wall.
            cc.Move(new Vector3(0, vy, 8f) * Time.DeltaTime);
        }
        Assert.True(cc.IsGrounded);
        Assert.InRange(go.Transform.Position.Z, 6f - 0.025f - 0.45f, 6f - 0.025f - 0.4f + 0.001f);
        Assert.Equal(0f, go.Transform.Position.Y, 1);
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }
}
