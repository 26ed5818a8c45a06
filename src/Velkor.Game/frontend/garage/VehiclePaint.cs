using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>How a garage model wears a colour variant: body and spoiler in its menu colour, wheels in the wheel colour (or the menu colour without one).</summary>
public static class VehiclePaint
{
    public static void ApplyMenuColor(MeshRenderer? body, MeshRenderer? spoiler, IEnumerable<MeshRenderer?> wheels, VehicleColorVariantSet.Variant variant)
    {
        Paint(body, variant.menuColor);
        Paint(spoiler, variant.menuColor);
        foreach (var wheel in wheels) Paint(wheel, variant.wheelsColor ?? variant.menuColor);
    }

    public static void ApplyMenuColor(VehicleRenderers renderers, VehicleColorVariantSet.Variant variant) =>
        ApplyMenuColor(renderers.bodyRenderer, renderers.spoilerRenderer, renderers.wheelRenderers ?? [], variant);

    private static void Paint(MeshRenderer? renderer, Material? material)
    {
        if (renderer.IsAlive() && material is not null) renderer.SharedMaterial = material;
    }
}
