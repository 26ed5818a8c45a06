/*
 * Checks what the game's builders put into a fresh world: the two audio mixers with their groups,
 * and the user interface each arena hangs on its mode controller. Both tests make a world on a
 * manual time source and read the resulting objects without stepping it. The arena theory sends
 * each name to its own RoundHuds builder and reduces the result to one pair of HUD and countdown,
 * so a single list of assertions covers the three modes.
 */
using Velkor.Engine;
using Velkor.Engine.Time;
using Velkor.Engine.UI;
using Velkor.Overlays;
using VelkorSound;

namespace Velkor.Game.Tests.Rounds;

public sealed class RoundContentTests
{
    [Fact]
    public void Both_mixers_have_their_groups_and_expose_common_attenuation_on_their_master()
    {
        using var world = new World(new ManualTimeSource());
        var mixers = world.GetSystem<GameMixers>();

        Assert.Equal(["Master", "Master/Explosion"], mixers.Vehicle.Groups.Select(g => g.Path));
        Assert.Equal(["Master", "Master/UI"], mixers.Interface.Groups.Select(g => g.Path));
        foreach (var mixer in new[] { mixers.Vehicle, mixers.Interface })
        {
            Assert.True(mixer.SetFloat(GameMixers.AttenuationParameter, -12));
            Assert.Equal(-12, mixer.Master.VolumeDb);
        }
    }

    public static TheoryData<string> Arenas => new() { "Mayhem", "FaceToFace", "ColorDash" };

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Each_arena_gets_its_hud_on_the_controller_and_the_hud_minimap_ping_nos_gauge_and_countdown_canvases_on_the_screen_below_it_with_the_round_over_chime(string arena)
    {
        using var world = new World(new ManualTimeSource());
        var controller = world.CreateObject("ModeController");
        // The controller is switched off before its HUD is added, which is why the searches below
        // pass includeInactive.
        controller.SetActive(false);

        var (hud, countdown) = arena switch
        {
            "Mayhem" => Parts(RoundHuds.AddMayhem(controller)),
            "FaceToFace" => Parts(RoundHuds.AddFaceToFace(controller)),
            _ => Parts(RoundHuds.AddColorDash(controller)),
        };

        Assert.Same(controller, hud.Owner);
        Assert.Same(controller, countdown.Owner.Transform.Parent!.Owner);
        // Keeps just the canvases whose parent is the controller itself; one nested deeper would
        // not count towards the five.
        var canvases = controller.GetComponentsInChildren<Canvas>(includeInactive: true).Where(c => c.Transform.Parent!.Owner == controller).ToList();
        Assert.Equal(5, canvases.Count);
        Assert.All(canvases, c => Assert.Equal(CanvasRenderMode.ScreenSpace, c.RenderMode));
        var map = Assert.Single(controller.GetComponentsInChildren<Minimap>(includeInactive: true));
        // The minimap may sit at any depth, but the canvas found above it has to be one of those
        // five.
        Assert.Contains(map.GetComponentInParent<Canvas>(), canvases);
        var ping = Assert.Single(controller.GetComponentsInChildren<NetworkStatus>(includeInactive: true));
        Assert.Contains(ping.GetComponentInParent<Canvas>(), canvases);
        var chime = Assert.Single(controller.GetComponentsInChildren<InGameSFXManager>(includeInactive: true));
        Assert.Equal("RoundOver", chime.roundOverSound!.Name);
        var gauge = Assert.Single(controller.GetComponentsInChildren<NOSCapacityDisplay>(includeInactive: true));
        Assert.Contains(gauge.GetComponentInParent<Canvas>(), canvases);
        Assert.Contains(gauge.Owner, hud.gameUI);
        Assert.NotNull(countdown.shortCountdownSound);
        Assert.NotNull(countdown.finalCountdownSound);
        Assert.Same(world.GetSystem<GameMixers>().InterfaceUi, countdown.sfxMasterGroup);
        Assert.NotNull(hud.inputCanvas?.GetComponent<LocalDrivingControls>());
    }

    /// <summary>
    /// The constraint lets the three differently typed round UIs come down to ModeHud, so that the
    /// switch arms share one tuple type.
    /// </summary>
    private static (ModeHud, InitialCountdownTimer) Parts<THud>(RoundUi<THud> ui) where THud : ModeHud => (ui.Hud, ui.Countdown);
}
