/// <summary>One vehicle of the catalogue: what to spawn, what to show, what it costs and how it rates.</summary>
public sealed class VehiclePrefabSet
{
    public string multiplayerPrefabName = "";

    /// <summary>Name of the template shown in the garage and showroom.</summary>
    public string menuPrefab = "";

    public string vehicleName = "";

    private bool availableByDefault;

    public int vehiclePrice;

    public VehicleClass vehicleClass;

    public VehicleRarity rarity;

    public int defaultColorIndex;

    public int ppValue;

    private int minPP;

    private int maxPP;

    public int acceleration;

    public int speed;

    public int handling;

    public int strength;

    public bool IsAvailableByDefault => availableByDefault;

    public int MinPP => minPP;

    public int MaxPP => maxPP;

    /// <summary>The colour variants of this vehicle, carried by its networked template too.</summary>
    public VehicleColorVariantSet colorSet = new();

    public VehiclePrefabSet(bool availableByDefault = false, int minPP = 0, int maxPP = 0)
    {
        this.availableByDefault = availableByDefault;
        this.minPP = minPP;
        this.maxPP = maxPP;
    }

    /// <summary>Sets the class's point range, then clamps the points into it and each rating into 0..10.</summary>
    public void Validate()
    {
        switch (vehicleClass)
        {
            case VehicleClass.D: (minPP, maxPP) = (0, 99); break;
            case VehicleClass.C: (minPP, maxPP) = (100, 164); break;
            case VehicleClass.B: (minPP, maxPP) = (165, 234); break;
            case VehicleClass.A: (minPP, maxPP) = (235, 999); break;
        }
        if (ppValue < minPP) ppValue = minPP;
        else if (ppValue > maxPP) ppValue = maxPP;
        acceleration = Math.Clamp(acceleration, 0, 10);
        speed = Math.Clamp(speed, 0, 10);
        handling = Math.Clamp(handling, 0, 10);
        strength = Math.Clamp(strength, 0, 10);
    }
}
