using Velkor;
using Velkor.Engine;
using Velkor.Overlays;

/// <summary>
/// On a heal point: while the point is away its marker shows where it will come back, on the
/// ground and on the minimap; while it is there, the minimap shows the point itself.
/// </summary>
public sealed class HealPointCooldownMarker : Behaviour
{
    public SceneObject? marker;

    protected override void OnEnable() => ShowMarker(false);

    protected override void OnDisable() => ShowMarker(true);

    // The minimap is looked for once the whole arena stands.
    protected override void OnFirstFrame() =>
        PointOfInterestIcons.Add(World, Owner, marker, IconShape.Cross, HealPoints.Green);

    private void ShowMarker(bool shown)
    {
        if (marker.IsAlive()) marker.SetActive(shown);
    }
}
