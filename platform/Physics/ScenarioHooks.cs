using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Scenario lines for physics:
/// <c>tap NAME</c> (a press on the object's collider, as a click through the camera would),
/// <c>expect grounded NAME</c>.
/// </summary>
internal static class PhysicsScenarioHooks
{
    internal static void Register()
    {
        ScenarioCommands.Register("tap", Tap);
        ScenarioCommands.RegisterExpectation("grounded", Grounded);
    }

    static string Tap(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1) return "tap needs one object name";
        var go = ctx.FindObject(a[0]);
        if (go == null || !go.ActiveInHierarchy) return $"no active object named '{a[0]}'";
        var col = go.GetComponentsInChildren<ShapeCollider>().FirstOrDefault(c => c.IsActiveAndEnabled);
        if (col == null) return $"'{a[0]}' has no enabled collider to tap";
        // Aim from in front of it (its -Z side, a little above) at the middle of its box.
        var b = col.Bounds;
        var origin = b.Center + new Vector3(0, b.Extents.Y * 0.25f, -(b.Extents.Z + 1.5f));
        var dir = b.Center - origin;
        if (!Physics.World.Raycast(origin, dir, dir.Length() + b.Extents.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, out var hit))
            return $"a press toward '{a[0]}' hits nothing";
        if (!hit.Collider.Transform.IsChildOf(go.Transform)) return $"a press toward '{a[0]}' hits '{hit.Collider.Name}' first";
        Physics.PointerDown(origin, dir);
        return null;
    }

    static (bool, string) Grounded(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1) return (false, "needs one object name");
        var cc = ctx.FindObject(a[0])?.GetComponentInChildren<CharacterController>();
        if (cc == null) return (false, $"no character controller on '{a[0]}'");
        return (cc.IsGrounded, cc.IsGrounded ? "grounded" : $"in the air, fallen {cc.FallDistance:0.##} m");
    }
}
