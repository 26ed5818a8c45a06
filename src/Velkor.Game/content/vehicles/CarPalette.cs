using Velkor.Engine.Mathematics;

namespace Velkor;

/// <summary>
/// Vertex colours of the generated cars. Renderer materials multiply them, so paint is white
/// (it shows the material's colour as it is) and trim is dark whatever the paint.
/// </summary>
internal static class CarPalette
{
    public static readonly Color Paint = Color.White;
    public static readonly Color Trim = new(0.13f, 0.13f, 0.14f);
    public static readonly Color Steel = new(0.55f, 0.56f, 0.58f);
    public static readonly Color Glass = new(0.15f, 0.2f, 0.27f);
    public static readonly Color Stripe = new(0.94f, 0.94f, 0.9f);
    public static readonly Color Grille = new(0.06f, 0.06f, 0.07f);
    public static readonly Color Headlight = new(1f, 0.96f, 0.82f);
    public static readonly Color TailLight = new(0.85f, 0.05f, 0.04f);
    public static readonly Color Beacon = new(1f, 0.6f, 0.08f);
    public static readonly Color Tyre = new(0.3f, 0.3f, 0.3f);
    public static readonly Color Rim = Color.White;
    public static readonly Color RimShade = new(0.42f, 0.42f, 0.42f);
}
