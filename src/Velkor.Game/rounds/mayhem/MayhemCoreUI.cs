using Velkor.Engine;

public sealed class MayhemCoreUI : Behaviour
{
    public enum Phase
    {
        InitialFree = 0,
        DeathZoneSpawn = 1,
        DeathZoneActivation = 2,
    }

    public void FadeInGameUI()
    {
    }

    public void StartPhaseTimer(Phase phase, double scheduledStartTime, float lengthSeconds)
    {
    }
}
