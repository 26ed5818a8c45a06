/// <summary>
/// Grades a vehicle; `VehiclePrefabSet.Validate` clamps `ppValue` into the grade's range, D (0..99)
/// lowest.
/// </summary>
public enum VehicleClass
{
    D = 0,
    C = 1,
    B = 2,
    A = 3,
}
