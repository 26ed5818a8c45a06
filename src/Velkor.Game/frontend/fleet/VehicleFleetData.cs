/// <summary>The garage's catalogue in display order; its first entry is the garage's fallback vehicle.</summary>
public sealed class VehicleFleetData : IVehicleFleetProvider
{
    public List<VehiclePrefabSet> vehicles = [];

    /// <summary>The list itself, read-only: later changes to it show through.</summary>
    public IReadOnlyList<VehiclePrefabSet> Vehicles => vehicles.AsReadOnly();
}
