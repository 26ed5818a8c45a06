using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// The ColorDash colour levels, in the order rounds add them (the first three the most unlike),
/// each with its name and the brighter shade the HUD announces it in, and the warning material
/// the doomed tiles blink with: a dark slate, unlike every level, so a blinking tile reads as a
/// hole opening in the floor.
/// </summary>
internal static class HexLevelPalette
{
    private static readonly (string Name, Color Tile, Color Hud)[] Levels =
    [
        ("Red", new(0.9f, 0.16f, 0.2f), new(1f, 0.36f, 0.38f)),
        ("Green", new(0.18f, 0.78f, 0.3f), new(0.4f, 0.95f, 0.5f)),
        ("Blue", new(0.16f, 0.4f, 0.95f), new(0.42f, 0.62f, 1f)),
        ("Yellow", new(0.98f, 0.84f, 0.12f), new(1f, 0.9f, 0.35f)),
        ("Purple", new(0.58f, 0.24f, 0.88f), new(0.76f, 0.5f, 1f)),
        ("Orange", new(1f, 0.5f, 0.08f), new(1f, 0.66f, 0.3f)),
        ("Cyan", new(0.1f, 0.82f, 0.88f), new(0.4f, 0.95f, 1f)),
        ("Pink", new(0.98f, 0.42f, 0.72f), new(1f, 0.6f, 0.84f)),
        ("White", new(0.93f, 0.93f, 0.95f), new(1f, 1f, 1f)),
        ("Lime", new(0.66f, 0.94f, 0.16f), new(0.8f, 1f, 0.4f)),
    ];

    /// <summary>The ten levels, each with a material of its own named after its colour.</summary>
    public static HexagonMatrixManager.HexagonPreview[] Create() =>
    [
        .. Levels.Select(l => new HexagonMatrixManager.HexagonPreview
        {
            hexagonMaterial = new Material($"Hex {l.Name}", l.Tile),
            materialName = l.Name,
            hexagonUIMaterial = l.Hud,
        }),
    ];

    public static Material Warning() =>
        new("Hex Warning", new Color(0.16f, 0.16f, 0.19f));
}
