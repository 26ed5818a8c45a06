namespace Velkor;

/// <summary>A validated catalogue vehicle and the body it is built with.</summary>
public sealed record CatalogueEntry(VehiclePrefabSet Set, VehicleType Type);
