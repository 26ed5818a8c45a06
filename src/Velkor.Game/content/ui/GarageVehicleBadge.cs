/*
 * Builds the badge's objects under a given parent and returns the component that holds its two
 * labels and its plate image. The labels start empty and the plate white, so the badge shows no
 * class until something writes through those references. Every size is a multiple of the plate's
 * side, so one number scales the whole badge.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>A class badge: a square plate tinted by class with the letter on it, and the performance points beside it.</summary>
internal static class GarageVehicleBadge
{
    public static VehicleClassUI Build(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, float plateSize)
    {
        var width = plateSize * 2.6f;
        var root = ContentUi.Rect(parent, name, anchor, pivot, position, new Vector2(width, plateSize));
        // The strip is 1.78 plates wide against the root's right edge, so it starts 0.82 plates in
        // and overlaps the square plate by 0.18; at 58 that is about 10 units.
        var points = ContentUi.Rect(root.Transform, "Points", GarageUi.Right, GarageUi.Right, Vector2.Zero, new Vector2(width - plateSize * 0.82f, plateSize * 0.72f));
        ContentUi.Paint(points, GarageUi.Dark.WithAlpha(0.9f));
        ContentUi.Text(ContentUi.Rect(points.Transform, "Caption", GarageUi.Left, GarageUi.Left, new Vector2(plateSize * 0.3f, 0), new Vector2(plateSize * 0.6f, plateSize * 0.6f)),
            "PP", plateSize * 0.3f, GarageUi.Muted, UIAlignment.Left, wordWrap: false);
        var pointsText = ContentUi.Text(ContentUi.Rect(points.Transform, "Value", GarageUi.Right, GarageUi.Right, new Vector2(-plateSize * 0.16f, 0), new Vector2(plateSize, plateSize * 0.6f)),
            "", plateSize * 0.44f, Color.White, UIAlignment.Right, wordWrap: false);
        // White is a neutral start for the tint.
        var plate = ContentUi.Paint(ContentUi.Rect(root.Transform, "Plate", GarageUi.Left, GarageUi.Left, Vector2.Zero, new Vector2(plateSize)), Color.White);
        var letter = ContentUi.Text(ContentUi.Fill(plate.Transform, "Letter"), "", plateSize * 0.66f, GarageUi.Dark, wordWrap: false);
        var badge = root.Owner.AddComponent<VehicleClassUI>();
        badge.VehicleClass = letter;
        badge.VehicleClassPoints = pointsText;
        badge.VehicleClassColor = plate;
        return badge;
    }
}
