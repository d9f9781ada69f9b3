namespace Engine;

/// <summary>A set of layers as bits (bit n = layer n), with the layer names of the project.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    static readonly string[] s_names = CreateNames();

    int _mask;

    public int value
    {
        readonly get => _mask;
        set => _mask = value;
    }

    public static implicit operator int(LayerMask mask) => mask._mask;
    public static implicit operator LayerMask(int mask) => new() { _mask = mask };

    static string[] CreateNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    /// <summary>Names a layer for <see cref="NameToLayer"/> and <see cref="GetMask"/> (the project's layer settings).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "A layer is 0 to 31.");
        lock (s_names) s_names[layer] = name ?? "";
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (s_names)
        {
            for (int i = 0; i < 32; i++)
                if (s_names[i] == layerName) return i;
        }
        return -1;
    }

    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer > 31) return "";
        lock (s_names) return s_names[layer];
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => layer is >= 0 and <= 31 && (_mask & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => _mask == other._mask;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => _mask;
    public static bool operator ==(LayerMask a, LayerMask b) => a._mask == b._mask;
    public static bool operator !=(LayerMask a, LayerMask b) => a._mask != b._mask;
    public override readonly string ToString() => _mask.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
