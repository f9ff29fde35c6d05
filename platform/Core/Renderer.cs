using System.Collections;
using System.Numerics;

namespace Platform.Core;

/// <summary>
/// Something drawn in the 3D world, as the engine core sees it: it can be switched off and has a
/// world-space box. The rendering layer gives meshes and materials.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }
}
