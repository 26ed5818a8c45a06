using Velkor.Engine;

/// <summary>Marks the page that names the race's winner; the results screen shows and hides it.</summary>
public sealed class RaceWinnerShower : Behaviour
{
}
