using Platform.Core;

namespace WreckingHour.Behaviours;

public static class TransformExtensions
{
    /// <summary>
    /// World box around every renderer on active objects from <paramref name="transform"/> down. The box
    /// grows from a zero-size box at the world origin, not from the first renderer, so the result always
    /// contains the origin; with no renderers it is that zero box.
    /// </summary>
    public static Bounds EncapsulateBounds(this Transform transform)
    {
        var bounds = new Bounds(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        if (transform == null || transform.GameObject == null) return bounds;
        foreach (var r in transform.GetComponentsInChildren<Renderer>()) bounds.Encapsulate(r.Bounds);
        return bounds;
    }
}
