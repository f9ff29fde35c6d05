using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>Objects that show a model or a mesh: a renderer per part (the first part on the root, the others as children).</summary>
public static class RenderedObjects
{
    /// <summary>Make an object showing <paramref name="model"/>.</summary>
    public static GameObject Spawn(PropModel model, string name, Vector3 position, Quaternion? rotation = null, bool isStatic = false, Transform parent = null)
    {
        var go = new GameObject(name ?? model.Name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        for (int i = 0; i < model.Parts.Count; i++)
        {
            var host = go;
            if (i > 0)
            {
                host = new GameObject($"{go.Name} part{i}");
                host.Transform.SetParent(go.Transform, false);
            }
            var r = host.AddComponent<MeshRenderer>();
            r.Mesh = model.Parts[i].Mesh;
            r.Material = model.Parts[i].Material;
            r.LowDetailMesh = i < model.LowDetail.Count ? model.LowDetail[i] : null;
            r.Static = isStatic;
        }
        return go;
    }

    /// <summary>A plain object with one mesh and material.</summary>
    public static GameObject Spawn(Mesh mesh, Material material, string name, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, bool isStatic = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        if (scale != null) go.Transform.LocalScale = scale.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh; r.Material = material; r.Static = isStatic;
        return go;
    }
}
