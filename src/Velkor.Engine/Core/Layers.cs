namespace Velkor.Engine;

/// <summary>
/// The 32 named layers. Layers 0-5 have fixed built-in names; the game names the others at
/// start-up. Layers feed camera culling masks and the physics collision matrix.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string[] Names = new string[Count];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Names a user layer; naming the same layer again with the same name is harmless.</summary>
    public static void Define(int layer, string name)
    {
        if (layer < 6 || layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "user layers are 6..31");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Names)
        {
            var existing = Array.IndexOf(Names, name);
            if (existing >= 0 && existing != layer)
                throw new ArgumentException($"layer name '{name}' is already layer {existing}", nameof(name));
            Names[layer] = name;
        }
    }

    /// <summary>The layer's index, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Names) return Array.IndexOf(Names, name);
    }

    public static string LayerToName(int layer) =>
        layer is >= 0 and < Count ? Names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names are skipped.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public const int Everything = ~0;
}
