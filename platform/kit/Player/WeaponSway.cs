using Platform.Core;

namespace Platform.Kit;

/// <summary>The weapon's lag behind the view; switched off in third person.</summary>
public class WeaponSway : Component
{
    public float side, raise;
}
