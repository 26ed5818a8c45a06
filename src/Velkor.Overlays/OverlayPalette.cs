using Velkor.Engine.Mathematics;

namespace Velkor.Overlays;

/// <summary>
/// Strong colours that stay apart on the map and over the arena, one per owner (a player's
/// actor number), so the same player has the same colour on the minimap and on its marker.
/// </summary>
public static class OverlayPalette
{
    /// <summary>The followed vehicle's outline and the "you are here" arrow.</summary>
    public static readonly Color Followed = new(1f, 1f, 1f);

    /// <summary>The dark translucent card under the map and behind the markers' labels, as the HUD's cards are.</summary>
    public static readonly Color Card = new(0.03f, 0.04f, 0.08f, 0.78f);

    /// <summary>The dark edge round every glyph, so it reads on any floor.</summary>
    public static readonly Color Outline = new(0.02f, 0.03f, 0.06f, 0.9f);

    private static readonly Color[] Owners =
    [
        new(0.98f, 0.26f, 0.3f),
        new(0.2f, 0.62f, 1f),
        new(1f, 0.8f, 0.12f),
        new(0.3f, 0.9f, 0.42f),
        new(0.78f, 0.4f, 1f),
        new(1f, 0.55f, 0.15f),
        new(0.15f, 0.92f, 0.9f),
        new(1f, 0.45f, 0.78f),
        new(0.72f, 0.92f, 0.2f),
        new(0.45f, 0.5f, 1f),
    ];

    /// <summary>The colour of an owner; owners past the palette's end take its colours again.</summary>
    public static Color Owner(int owner) => Owners[(int)((uint)owner % (uint)Owners.Length)];
}
