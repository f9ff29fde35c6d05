using System.Numerics;
using Platform.Kit;
using WreckingHour.Cameras;

namespace WreckingHour.Scenes;

/// <summary>Puts the player into a level scene: the kit's rig with our camera and loadout.</summary>
public static class PlayerSetup
{
    public static PlayerRig Spawn(Vector3 position, float yaw) => PlayerRig.Build<CameraControl>(position, yaw);
}
