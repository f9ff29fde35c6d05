using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>Animated head motion (bob while walking and running); sits on the look pivot.</summary>
public class ViewAnimator : Component
{
    /// <summary>Animated camera position, x sideways and y up.</summary>
    public Vector2 animPosition;
    /// <summary>Animated camera angles, degrees.</summary>
    public Vector3 animAngles;
}
