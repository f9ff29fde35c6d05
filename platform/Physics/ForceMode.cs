using System.Numerics;

namespace Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }
