/*
 * Checks what the end of a round does in the arena: after a choice to spectate it leads back to
 * the menu with a delay, otherwise the arena stays. Both tests start from InArena, raise the
 * round-over event and watch the recorded mode changes.
 */
namespace Velkor.Game.Tests.Core;

public sealed class SceneControllerProxyTests
{
    /// <summary>The game started and in the Mayhem arena, counts reset.</summary>
    internal static SceneRig InArena()
    {
        var rig = new SceneRig();
        rig.Start();
        rig.Relay.OnConnectedToMaster();
        // Requested while the start-up screen is still up, so this load takes it over and a single
        // completion ends the wait.
        rig.Controller.LoadSceneLocally(GameMode.Mayhem);
        rig.RunWhile(() => rig.Completed == 0);
        rig.ResetCounts();
        return rig;
    }

    [Fact]
    public void After_choosing_to_spectate_the_round_end_returns_to_the_menu_eight_seconds_later()
    {
        using var rig = InArena();
        // As the results screen's spectate button does, through the arena's spectator camera.
        rig.World.FindFirst<ObserverCameraManager>()!.ManualOberverModeEnter();
        rig.RunFor(1);
        LocalEvents.RaiseRoundOver();

        // 7.9 s and then 0.2 s more bracket the 8 s delay, which counts from the round end, not
        // from the choice made 1 s earlier.
        rig.RunFor(7.9);
        Assert.Empty(rig.ModeChanges);
        rig.RunFor(0.2);
        Assert.Equal([GameMode.MainMenu], rig.ModeChanges);
    }

    [Fact]
    public void The_round_end_without_spectating_stays_in_the_arena()
    {
        using var rig = InArena();
        LocalEvents.RaiseRoundOver();
        rig.RunFor(10);

        Assert.Empty(rig.ModeChanges);
        Assert.Equal(GameScenes.Mayhem, rig.World.ActiveSceneName);
    }
}
