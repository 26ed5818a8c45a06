using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Overlays;

namespace Velkor;

/// <summary>The round minimap in the top-right corner of an arena's HUD, framed in the mode's accent.</summary>
public static class MinimapHud
{
    public const string ObjectName = "Minimap";

    /// <summary>Across, in pixels of the 1920×1080 reference.</summary>
    public const float Size = 300;

    /// <summary>How far each arena's map reaches from the followed car to the rim: most of the arena, never all of it.</summary>
    public const float MayhemReach = 42;
    public const float FaceToFaceReach = 60;
    public const float ColorDashReach = 30;

    private static readonly Vector2 TopRight = Vector2.One;

    /// <summary>Lays the minimap out on a HUD canvas of its own under <paramref name="controller"/>.</summary>
    public static Minimap Add(SceneObject controller, Color accent, float reach)
    {
        var canvas = HudLayout.Canvas(controller, "MinimapHUD");
        var offset = HudLayout.Margin + Size / 2;
        var box = ContentUi.Box(canvas, ObjectName, TopRight, new Vector2(-offset, -offset), new Vector2(Size));
        var map = box.Owner.AddComponent<Minimap>();
        map.FrameColor = accent;
        map.ViewRadius = reach;
        return map;
    }
}
