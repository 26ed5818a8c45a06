using Velkor.Engine;

/// <summary>Kept for scenes that carry it; the purchase itself is the main menu's.</summary>
public sealed class VehicleBuyManager : Behaviour;
