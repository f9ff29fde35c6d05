using Platform.Core;

namespace Platform.Rendering;

/// <summary>A prop's look: one mesh per material, placed together.</summary>
public sealed class PropModel
{
    public string Name;
    public readonly List<(Mesh Mesh, Material Material)> Parts = new();
    public Bounds Bounds
    {
        get
        {
            var b = Parts.Count > 0 ? Parts[0].Mesh.Bounds : default;
            for (int i = 1; i < Parts.Count; i++) b.Encapsulate(Parts[i].Mesh.Bounds);
            return b;
        }
    }
    /// <summary>Cheaper stand-in per part for far away (null: the part has none), same order as <see cref="Parts"/>.</summary>
    public readonly List<Mesh> LowDetail = new();
    public PropModel(string name) { Name = name; }
    public PropModel Add(Mesh m, Material mat, Mesh lowDetail = null) { Parts.Add((m, mat)); LowDetail.Add(lowDetail); return this; }
}
