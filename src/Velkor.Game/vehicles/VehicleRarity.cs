/// <summary>
/// Grades a catalogue vehicle's rarity; a field left unset reads as Common.
/// </summary>
public enum VehicleRarity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
}
