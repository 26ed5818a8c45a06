/// <summary>The menu pages the menu camera knows; the Vehicles page draws no 3D view and has no pose.</summary>
public enum MenuLocation
{
    HomePage = 0,
    VehiclesPage = 1,
    Showroom = 2,
}
