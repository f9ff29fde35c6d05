namespace Platform.Rendering;

/// <summary>
/// A texture painted in code (see <see cref="ProceduralTextures"/>). The platform names its own kinds here;
/// a layer above adds kinds of its own (any other value) and registers their painters.
/// </summary>
public enum TextureKind
{
    None,
    /// <summary>Cracked hole: bullet decals.</summary>
    BulletHole = 17,
    /// <summary>Burnt ring: explosion decals.</summary>
    Scorch = 18,
    /// <summary>A dark rounded patch with a soft rim, for contact shadows under props.</summary>
    ContactShadow = 20,
}
