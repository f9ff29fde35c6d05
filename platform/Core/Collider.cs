using System.Collections;
using System.Numerics;

namespace Platform.Core;

/// <summary>
/// A collider as the engine core sees it: a component on a layer that is solid or a trigger.
/// The physics layer gives the shapes and queries.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }
}
