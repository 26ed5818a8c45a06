/*
 * Keeps the caption in step with the selector while enabled: a vehicle already current is shown on
 * subscribing, and later ones arrive through VehicleChanged.
 */
using Velkor;
using Velkor.Engine;
using Velkor.Engine.UI;

/// <summary>Names the vehicle on show on the home page, with its class badge.</summary>
public sealed class HomeVehicleCaption : Behaviour
{
    public VehicleSelector? selector;
    public Label? vehicleName;
    public VehicleClassUI? classBadge;

    protected override void OnEnable()
    {
        if (!selector.IsAlive()) return;
        selector.VehicleChanged += Show;
        if (selector.Current is { } current) Show(current);
    }

    protected override void OnDisable()
    {
        // Tests for null, not IsAlive, so the handler also comes off a selector that has since
        // been destroyed.
        if (selector is not null) selector.VehicleChanged -= Show;
    }

    private void Show(VehiclePrefabSet set)
    {
        if (vehicleName.IsAlive()) vehicleName.Text = $"<b>{set.vehicleName}</b>";
        if (classBadge.IsAlive()) classBadge.SetFromPrefabSet(set);
    }
}
