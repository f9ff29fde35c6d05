using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Cameras;

/// <summary>
/// Places and turns the player's view every frame: first person at the eyes, or third person orbiting
/// the player with line-of-sight correction.
/// </summary>
public class CameraControl : PlayerCamera
{
}
