using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Platform.Tests.Kit;

/// <summary>A fallen body: lies in its last pose, and takes it again when something moved a bone.</summary>
public class HumanoidModelTests
{
    static readonly NpcOutfit Outfit = new(Color.White, Color.White, Color.White, Color.White, Color.White);

    static Transform[] Bones(HumanoidModel m) => [m.hips, m.torso, m.head, m.armL, m.armR, m.legL, m.legR];

    static (Vector3 p, Quaternion r)[] Pose(HumanoidModel m) => Bones(m).Select(b => (b.LocalPosition, b.LocalRotation)).ToArray();

    [Fact]
    public void A_body_that_has_fallen_keeps_its_last_pose_and_takes_it_again_after_a_bone_was_moved_as_does_a_copy()
    {
        using var e = HeadlessEngine.Create();
        var npc = new GameObject("npc");
        var m = HumanoidModel.Build(npc.Transform, Outfit, melee: false);
        for (int i = 0; i < 5; i++) e.Tick();
        m.Fall();
        for (int i = 0; i < 60; i++) e.Tick();   // a second: down
        var down = Pose(m);
        Assert.True(m.hips.LocalPosition.Y < 0.2f, "the hips lie low");

        e.Tick();
        Assert.Equal(down, Pose(m));

        // Something turns a leg and lifts the hips: the next frame lays the body down again as it was.
        m.legL.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        m.hips.LocalPosition += new Vector3(0, 0.5f, 0);
        e.Tick();
        Assert.Equal(down, Pose(m));

        // A copy of the lying body is a body of its own: moved, it lies down again too; the first stays put.
        var copy = Objects.Instantiate(npc).GetComponentInChildren<HumanoidModel>();
        e.Tick();
        Assert.Equal(down, Pose(copy));
        copy.armR.LocalRotation = Quaternion.Identity;
        e.Tick();
        Assert.Equal(down, Pose(copy));
        Assert.Equal(down, Pose(m));

        // The other side: a pose of its own, not the one left from before.
        m.fallSide = -m.fallSide;
        e.Tick();
        Assert.NotEqual(down[0].r, m.hips.LocalRotation);
    }
}
