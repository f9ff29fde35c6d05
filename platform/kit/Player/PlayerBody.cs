using Platform.Core;

namespace Platform.Kit;

/// <summary>The player's visible body in third person; registers itself with the camera when it starts.</summary>
public class PlayerBody : Component
{
    /// <summary>Game time of the last switch to first person, written by the camera.</summary>
    public float lastFirstPersonTime = -100f;
}
