using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>An arrow that sticks in what it hits, and falls when that breaks.</summary>
/// <remarks>
/// While stuck it rides its target as a child, with a kinematic body and a trigger box so it neither
/// pushes nor blocks. When the target breaks (the target detaches it, or the pool finds its target gone
/// from view) it falls: a free body with a solid box, tagged "Usable".
/// </remarks>
public class StuckArrow : Component
{
    public Rigidbody rigidBody;
    public BoxCollider boxCollider;
    public bool falling;
    /// <summary>What it is stuck in.</summary>
    public Transform stuckIn;

    /// <summary>Leave <paramref name="arrow"/> stuck where <paramref name="hit"/> landed, a little of its length in.</summary>
    public static StuckArrow Stick(GameObject arrow, in RaycastHit hit, Vector3 dir)
    {
        arrow.Transform.Position = hit.Point - dir * 0.12f;
        arrow.Transform.Rotation = Mathf.LookRotation(dir);
        if (hit.Transform != null) arrow.Transform.SetParent(hit.Transform, true);
        var s = arrow.AddComponent<StuckArrow>();
        s.stuckIn = hit.Transform;
        s.rigidBody = arrow.AddComponent<Rigidbody>();
        s.rigidBody.IsKinematic = true;
        s.boxCollider = arrow.AddComponent<BoxCollider>();
        s.boxCollider.Size = new Vector3(0.05f, 0.05f, 0.75f);
        s.boxCollider.Center = new Vector3(0, 0, -0.1f);
        s.boxCollider.IsTrigger = true;
        KitPool.Instance?.Track(s);
        return s;
    }

    /// <summary>Drop out of the target: detached, a free body, solid, tagged "Usable".</summary>
    public void Fall()
    {
        if (falling) return;
        var at = Transform.Position;
        var rot = Transform.Rotation;
        Transform.SetParent(null, true);
        Transform.SetPositionAndRotation(at, rot);
        if (rigidBody != null) rigidBody.IsKinematic = false;
        if (boxCollider != null) boxCollider.IsTrigger = false;
        Tag = "Usable";
        falling = true;
        stuckIn = null;
        Destroy(GameObject, 12f);
    }
}
