namespace Platform.Physics;

/// <summary>Layer masks: bit n stands for layer n (0-31).</summary>
public static class LayerMask
{
    // The layer names of a run: the built-in five, then what its scenes name.
    sealed class State
    {
        public readonly string[] Names = new string[32];
        public State() { Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI"; }
    }

    static string[] Names => Engine.LocalOfCurrent<State>().Names;

    /// <summary>Give a layer a name (scenes do this once when they set up their layers).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
        Names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    public static string LayerToName(int layer) => (uint)layer <= 31 ? Names[layer] ?? "" : "";

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        var names = Names;
        for (int i = 0; i < 32; i++) if (names[i] != null && names[i] == name) return i;
        return -1;
    }

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    /// <summary>Mask of the given layer numbers.</summary>
    public static int FromLayers(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers)
        {
            if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(layers), $"Layer {l} is outside 0-31.");
            m |= 1 << l;
        }
        return m;
    }

    public static bool Contains(int mask, int layer) => (uint)layer <= 31 && (mask & (1 << layer)) != 0;
}
