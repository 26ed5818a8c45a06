using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>The ping and region widget: signal bars in the ping's colour beside the region code, on a small dark plate.</summary>
public static class NetworkStatusWidget
{
    public static readonly Vector2 Size = new(200, 64);

    /// <summary>Builds the widget under <paramref name="parent"/>, its pivot at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static NetworkStatus Add(Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var plate = ContentUi.Rect(parent, "NetworkStatus", anchor, pivot, position, Size);
        ContentUi.Paint(plate, ContentUi.CardColor);
        var bars = GarageUi.Icon(plate.Transform, "Ping", UiIcons.Signal, GarageUi.Left, GarageUi.Left, new Vector2(14, 0), new Vector2(48, 48), NetworkStatus.ColorGood);
        var region = ContentUi.Text(ContentUi.Rect(plate.Transform, "Region", GarageUi.Left, GarageUi.Left, new Vector2(76, 0), new Vector2(112, 48)),
            NetworkStatus.NotAvailable, 32, Color.White, UIAlignment.Left, wordWrap: false);
        region.RichText = false;
        // Built inactive so the widget finds its image and label set when it is created.
        var wasActive = plate.Owner.ActiveSelf;
        plate.Owner.SetActive(false);
        var status = plate.Owner.AddComponent<NetworkStatus>();
        status.pingImage = bars;
        status.regionText = region;
        plate.Owner.SetActive(wasActive);
        return status;
    }
}
