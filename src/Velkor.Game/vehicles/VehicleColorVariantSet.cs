using Velkor.Engine.Rendering;

/// <summary>The colour variants of one vehicle; a colour index is a position in <see cref="variants"/>.</summary>
public sealed class VehicleColorVariantSet
{
    public Variant[]? variants;

    public int Count => variants?.Length ?? 0;

    public readonly record struct Variant(Material menuColor, Material gameColor, Material? wheelsColor);
}
