/// <summary>Anything that offers the garage's ordered catalogue of vehicles.</summary>
public interface IVehicleFleetProvider
{
    IReadOnlyList<VehiclePrefabSet> Vehicles { get; }
}
