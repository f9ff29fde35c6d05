using Platform.Core;

namespace WreckingHour.Behaviours;

/// <summary>Marks an object that can be moved, with a number other scripts tell it apart by.</summary>
public sealed class MoveableObject : Component
{
    public int objectNumber = 1;
}
