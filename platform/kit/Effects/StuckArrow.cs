using Platform.Core;

namespace Platform.Kit;

/// <summary>An arrow that sticks in what it hits, and falls when that breaks.</summary>
public class StuckArrow : Component
{
    public Rigidbody rigidBody;
    public BoxCollider boxCollider;
    public bool falling;
}
