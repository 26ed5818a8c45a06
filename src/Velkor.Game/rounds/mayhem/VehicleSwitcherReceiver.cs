using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Overlays;

namespace Velkor;

/// <summary>
/// A swap pad of the Mayhem swap zone: passes whatever enters or leaves its trigger volume on to
/// the zone, and shows its ready icon while the local player may swap and its cooldown icon while
/// the local player's swap cools down, in the world and on the minimap.
/// </summary>
public sealed class VehicleSwitcherReceiver : Behaviour, ITriggerHandler
{
    public SceneObject? iconReady;
    public SceneObject? iconCooldown;

    /// <summary>Raised by every pad for each collider entering its trigger volume.</summary>
    public static event Action<Collider>? OnAnyTriggerEnter;

    /// <summary>Raised by every pad for each collider leaving its trigger volume.</summary>
    public static event Action<Collider>? OnAnyTriggerExit;

    /// <summary>Tells every pad which icon to show: the cooldown icon when true.</summary>
    public static event Action<bool>? OnCooldownState;

    public static void RaiseCooldownState(bool cooldown) =>
        HandlerInvoker.Invoke(OnCooldownState, nameof(OnCooldownState), h => ((Action<bool>)h)(cooldown));

    protected override void OnEnable() => OnCooldownState += SetCooldownIconActive;

    // A pad closed with its zone is off the map for good.
    protected override void OnDisable()
    {
        OnCooldownState -= SetCooldownIconActive;
        PointOfInterestIcons.Remove(World, iconReady, iconCooldown);
    }

    // The minimap is looked for once the whole arena stands.
    protected override void OnFirstFrame() =>
        PointOfInterestIcons.Add(World, iconReady, iconCooldown, IconShape.Ring, SwapZone.Glow);

    /// <summary>Shows the cooldown icon exactly when <paramref name="cooldown"/>, the ready icon otherwise; only with both icons set.</summary>
    public void SetCooldownIconActive(bool cooldown)
    {
        if (!iconReady.IsAlive() || !iconCooldown.IsAlive()) return;
        iconCooldown.SetActive(cooldown);
        iconReady.SetActive(!cooldown);
    }

    public void OnTriggerEnter(Collider other) =>
        HandlerInvoker.Invoke(OnAnyTriggerEnter, nameof(OnAnyTriggerEnter), h => ((Action<Collider>)h)(other));

    public void OnTriggerExit(Collider other) =>
        HandlerInvoker.Invoke(OnAnyTriggerExit, nameof(OnAnyTriggerExit), h => ((Action<Collider>)h)(other));
}
