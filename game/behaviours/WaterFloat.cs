using System.Numerics;
using Platform.Core;

namespace WreckingHour.Behaviours;

/// <summary>Keeps a floating object from sinking below the water line; it never pushes anything down.</summary>
public sealed class WaterFloat : Component
{
    /// <summary>World height below which the object may not sink.</summary>
    public float WaterHeight = 15.5f;

    protected override void Update()
    {
        var p = Transform.Position;
        if (p.Y < WaterHeight) Transform.Position = new Vector3(p.X, WaterHeight, p.Z);
    }
}
