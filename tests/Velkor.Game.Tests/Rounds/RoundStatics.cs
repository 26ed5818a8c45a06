using System.Reflection;

namespace Velkor.Game.Tests.Rounds;

/// <summary>The static events the round HUDs, the countdown, the results screen and the spectator hear or raise; each must be left without handlers by a torn-down world.</summary>
internal static class RoundStatics
{
    private static readonly (Type Owner, string Name)[] Events =
    [
        (typeof(LocalEvents), nameof(LocalEvents.ToggleGameUI)),
        (typeof(LocalEvents), nameof(LocalEvents.RoundOver)),
        (typeof(LocalEvents), nameof(LocalEvents.LocalPlayerDied)),
        (typeof(LocalEvents), nameof(LocalEvents.LocalPlayerFinished)),
        (typeof(LocalEvents), nameof(LocalEvents.ManualOberverModeEnter)),
        (typeof(LocalEvents), nameof(LocalEvents.RaceWinnerDeclared)),
        (typeof(LocalEvents), nameof(LocalEvents.EnterObserverMode)),
        (typeof(LocalEvents), nameof(LocalEvents.CaptureFinished)),
        (typeof(VehicleHealthManager), nameof(VehicleHealthManager.LocalHealthChanged)),
        (typeof(InitialCountdownTimer), nameof(InitialCountdownTimer.OnCountdownTimerHasExpired)),
    ];

    public static void AssertNoHandlers()
    {
        foreach (var (owner, name) in Events)
        {
            var field = owner.GetField(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
            Assert.True(field.GetValue(null) is null, $"{owner.Name}.{name} kept a handler after tear-down");
        }
    }
}
