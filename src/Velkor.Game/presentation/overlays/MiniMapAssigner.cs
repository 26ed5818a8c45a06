using Velkor.Engine;
using Velkor.Networking;
using Velkor.Overlays;

/// <summary>
/// Points the arena minimap at the local player's vehicle once it is in the scene; every new
/// local vehicle (a swap, a checkpoint change) takes the map over. Other players' vehicles do
/// nothing; the spectator camera points the map at the vehicle it watches.
/// </summary>
public sealed class MiniMapAssigner : Behaviour
{
    protected override void OnFirstFrame()
    {
        if (GetComponent<NetworkView>() is not { IsMine: true }) return;
        Minimap.Active(World)?.Follow(Transform);
    }
}
