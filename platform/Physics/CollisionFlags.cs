namespace Platform.Physics;

/// <summary>What a character controller's move touched.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }
