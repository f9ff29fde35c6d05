using Platform.Core;

namespace Platform.Rendering;

/// <summary>Procedural textures the renderer can paint (see <see cref="ProceduralTextures"/>).</summary>
public enum TextureKind
{
    None,
    FacadeApartment, FacadeOffice, FacadeShop, Brick, Concrete, Roof,
    Asphalt, Road, Pavement, Grass, Wood, Crate, Metal, Glass, Awning,
    /// <summary>A soft round spot: particles, blob shadows.</summary>
    Soft,
    /// <summary>Cracked hole: bullet decals.</summary>
    BulletHole,
    /// <summary>Burnt ring: explosion decals.</summary>
    Scorch,
    /// <summary>Brick walls with white-framed windows (old town houses).</summary>
    FacadeBrick,
    /// <summary>A dark rounded patch with a soft rim, for contact shadows under props.</summary>
    ContactShadow,
}

/// <summary>
/// How a surface looks: a colour (multiplied with the mesh's vertex colours and the texture), an
/// optional procedural texture, transparency for glass. Share one material between many renderers: the
/// static batcher merges geometry per material.
/// </summary>
public sealed class Material
{
    public string Name;
    public Color Color = Color.White;
    public TextureKind Texture;
    /// <summary>Alpha-blended, drawn after opaque geometry, back to front.</summary>
    public bool Transparent;
    /// <summary>0 lit normally, 1 shows its colour at full brightness (lamps, screens).</summary>
    public float Emission;
    /// <summary>Sun highlight strength (glass, metal, car paint).</summary>
    public float Specular;
    /// <summary>Not lit or fogged: sky decorations, UI in the world.</summary>
    public bool Unlit;

    public Material(string name = "material", Color? color = null, TextureKind texture = TextureKind.None)
    {
        Name = name; Color = color ?? Color.White; Texture = texture;
    }

    public override string ToString() => Name;

    static readonly Dictionary<(TextureKind, Color, bool), Material> _shared = new();

    /// <summary>A shared material for a texture and colour (the same object every time, so it batches).</summary>
    public static Material Get(TextureKind texture, Color? color = null, bool transparent = false)
    {
        var key = (texture, color ?? Color.White, transparent);
        lock (_shared)
        {
            if (!_shared.TryGetValue(key, out var m))
            {
                m = new Material($"{texture}", key.Item2, texture) { Transparent = transparent };
                if (texture == TextureKind.Glass) { m.Transparent = true; m.Specular = 0.8f; if (color == null) m.Color = new Color(0.75f, 0.88f, 0.95f, 0.35f); }
                if (texture == TextureKind.Metal) m.Specular = 0.4f;
                _shared[key] = m;
            }
            return m;
        }
    }

    /// <summary>Plain colour, vertex colours shown as they are (most props).</summary>
    public static Material Plain => Get(TextureKind.None);
}
