namespace Velkor;

/// <summary>The names and tag of a networked vehicle's parts that other components find them by.</summary>
public static class VehicleParts
{
    public const string Tag = "Vehicle";
    public const string Body = "Body";
    public const string CenterCollider = "Center_Collider";
    public const string IgnoreCollider = "Ignore_Collider";
    public const string Cameras = "Cameras";
    public const string HudPivot = "HUD Element Pivot";
    public const string Billboard = "PlayerBillboardCanvas";
}
