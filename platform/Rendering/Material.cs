using Platform.Core;

namespace Platform.Rendering;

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
    static readonly Dictionary<TextureKind, Action<Material, bool>> Looks = new();

    /// <summary>
    /// How the shared materials of a texture kind look beyond their texture (glass is see-through and
    /// shiny, say): called on each one <see cref="Get"/> makes, with whether a colour was given.
    /// </summary>
    public static void SetLook(TextureKind texture, Action<Material, bool> look)
    {
        lock (_shared) Looks[texture] = look;
    }

    /// <summary>A shared material for a texture and colour (the same object every time, so it batches).</summary>
    public static Material Get(TextureKind texture, Color? color = null, bool transparent = false)
    {
        var key = (texture, color ?? Color.White, transparent);
        lock (_shared)
        {
            if (!_shared.TryGetValue(key, out var m))
            {
                m = new Material(ProceduralTextures.NameOf(texture), key.Item2, texture) { Transparent = transparent };
                if (Looks.TryGetValue(texture, out var look)) look(m, color != null);
                _shared[key] = m;
            }
            return m;
        }
    }

    /// <summary>Painted metal (car bodies, lamp posts, barrels, frames, weapons): vertex-coloured with a sun
    /// glint. One material for all of them, so props painted with it merge into few draws.</summary>
    public static readonly Material PaintedMetal = new("painted metal") { Specular = 0.45f };

    /// <summary>Plain colour, vertex colours shown as they are (most props).</summary>
    public static Material Plain => Get(TextureKind.None);
}
