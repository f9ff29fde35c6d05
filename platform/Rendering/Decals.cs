using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>Marks painted onto surfaces: bullet holes, scorch marks, blob shadows. The oldest goes when the pool is full.</summary>
public static class Decals
{
    public struct Decal
    {
        public Vector3 Position, Normal;
        public float Size, Rotation, Born, Lifetime;
        public TextureKind Texture;
        public Color Color;
    }

    public static int MaxDecals { get => RenderWorld.Current.MaxDecals; set => RenderWorld.Current.MaxDecals = value; }
    static List<Decal> _list => RenderWorld.Current.DecalList;

    public static IReadOnlyList<Decal> All { get { Expire(); return _list; } }

    /// <summary>Put a decal on a surface at <paramref name="position"/> facing <paramref name="normal"/>; lifetime 0 keeps it.</summary>
    public static void Spawn(Vector3 position, Vector3 normal, float size, TextureKind texture = TextureKind.BulletHole, Color? color = null, float lifetime = 30f)
    {
        if (normal.LengthSquared() < 1e-8f) normal = Vector3.UnitY;
        if (_list.Count >= MaxDecals) _list.RemoveAt(0);
        _list.Add(new Decal
        {
            Position = position, Normal = Vector3.Normalize(normal), Size = size, Texture = texture, Color = color ?? Color.White,
            Rotation = EffectRandom.Value * MathF.Tau, Born = Time.GameTime, Lifetime = lifetime,
        });
    }

    public static void Clear() => _list.Clear();

    static void Expire()
    {
        float now = Time.GameTime;
        // Compacted by hand: a filter with the time in it would be a new closure every frame.
        int k = 0;
        for (int i = 0; i < _list.Count; i++)
        {
            var d = _list[i];
            if (d.Lifetime > 0 && now - d.Born > d.Lifetime) continue;
            _list[k++] = d;
        }
        if (k < _list.Count) _list.RemoveRange(k, _list.Count - k);
    }
}
