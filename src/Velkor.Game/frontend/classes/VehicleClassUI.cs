using System.Globalization;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

/// <summary>A garage card's class badge: the class letter, the performance points and a plate tinted by class.</summary>
public sealed class VehicleClassUI : Behaviour
{
    public Label? VehicleClass;
    public Label? VehicleClassPoints;
    public Image? VehicleClassColor;

    /// <summary>The plate tint of a class letter (without the "#"); null for any other letter.</summary>
    public static string? PlateColorOf(string className) => className.ToUpperInvariant() switch
    {
        "D" => "0094FF",
        "C" => "AFFF00",
        "B" => "FF5D00",
        "A" => "FF004F",
        _ => null,
    };

    public void SetFromPrefabSet(VehiclePrefabSet? set)
    {
        if (set is null)
        {
            Clear();
            return;
        }
        SetData(set.vehicleClass.ToString(), set.ppValue.ToString(CultureInfo.InvariantCulture));
    }

    public void SetData(string className, string points)
    {
        if (VehicleClass.IsAlive()) VehicleClass.Text = className;
        if (VehicleClassPoints.IsAlive()) VehicleClassPoints.Text = points;
        if (!VehicleClassColor.IsAlive()) return;
        VehicleClassColor.Color = PlateColorOf(className) is { } hex ? Color.ParseHtmlOrWhite("#" + hex) : Color.White;
    }

    public void Clear()
    {
        if (VehicleClass.IsAlive()) VehicleClass.Text = "";
        if (VehicleClassPoints.IsAlive()) VehicleClassPoints.Text = "";
        if (VehicleClassColor.IsAlive()) VehicleClassColor.Color = Color.White;
    }
}
