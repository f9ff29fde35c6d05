using System.Numerics;

namespace Platform.Physics;

/// <summary>One hit of a ray or a cast.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    /// <summary>Triangle index on a mesh collider, else -1.</summary>
    public int TriangleIndex;

    public GameObject GameObject => Collider?.GameObject;
    public Transform Transform => Collider?.Transform;
    public Rigidbody Rigidbody => (Collider as ShapeCollider)?.AttachedRigidbody;

    public override string ToString() => $"{Collider?.Name} at {Distance:0.###} m";
}
