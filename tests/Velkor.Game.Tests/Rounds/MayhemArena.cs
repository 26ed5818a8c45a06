using System.Numerics;
using Velkor.Game.Tests.Core;

namespace Velkor.Game.Tests.Rounds;

/// <summary>
/// The Mayhem round controller with the services it needs, started as a scene in a rig's world,
/// so that the controller is created with its designer-set fields in place.
/// </summary>
internal static class MayhemArena
{
    public static MayhemCore Start(RelayRig rig, bool withRoundFlow = false, Action<MayhemCore>? design = null)
    {
        RelayRig.UseMode(GameMode.Mayhem);
        MayhemCore core = null!;
        rig.World.Scenes.Register("Arena", world =>
        {
            world.CreateObject("Relay").AddComponent<PhotonEventRelay>();
            world.CreateObject("Status").AddComponent<PlayerStatusManager>();
            if (withRoundFlow) world.CreateObject("Flow").AddComponent<GameFlowManager>();
            core = RoundControllers.AddMayhem(world, Vector3.Zero);
            design?.Invoke(core);
        });
        rig.World.Start("Arena");
        return core;
    }
}
