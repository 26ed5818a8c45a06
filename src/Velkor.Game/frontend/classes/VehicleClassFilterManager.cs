using System.Text;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

/// <summary>
/// The garage's class filter: five buttons (All, D, C, B, A) that show only the cards of one
/// class. At its first frame it collects every object named with "Container" under the two rows
/// and reads its class back from the badge text; cards added later are not filtered.
/// </summary>
public sealed class VehicleClassFilterManager : Behaviour
{
    public const string ContainerMarker = "Container";
    public const string PressedColor = "#E4FF00";
    public const string ReleasedColor = "#FFFFFF";

    public SceneObject? vehicleUpperRow;
    public SceneObject? vehicleLowerRow;
    public Button? allFilterButton;
    public Button? dFilterButton;
    public Button? cFilterButton;
    public Button? bFilterButton;
    public Button? aFilterButton;

    private readonly List<ContainerEntry> _containers = [];

    /// <summary>The cards found at the first frame, in hierarchy order.</summary>
    internal IReadOnlyList<ContainerEntry> Containers => _containers;

    protected override void OnFirstFrame()
    {
        _containers.Clear();
        CollectContainers(vehicleUpperRow);
        CollectContainers(vehicleLowerRow);
        Wire(allFilterButton, null);
        Wire(dFilterButton, VehicleClass.D);
        Wire(cFilterButton, VehicleClass.C);
        Wire(bFilterButton, VehicleClass.B);
        Wire(aFilterButton, VehicleClass.A);
        ApplyFilter(null, allFilterButton);
    }

    private void Wire(Button? button, VehicleClass? filter)
    {
        if (button.IsAlive()) button.Clicked.AddListener(() => ApplyFilter(filter, button));
    }

    private void CollectContainers(SceneObject? root)
    {
        if (!root.IsAlive()) return;
        foreach (var obj in Preorder(root))
        {
            if (obj.Name.Contains(ContainerMarker, StringComparison.OrdinalIgnoreCase))
                _containers.Add(new ContainerEntry(obj, ClassOf(obj)));
        }
    }

    private static IEnumerable<SceneObject> Preorder(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
        foreach (var obj in Preorder(child.Owner))
            yield return obj;
    }

    private static VehicleClass? ClassOf(SceneObject container)
    {
        if (container.GetComponentInChildren<VehicleClassUI>(includeInactive: true)?.VehicleClass is not { Text.Length: > 0 } label) return null;
        var s = StripRichText(label.Text).Trim().ToUpperInvariant();
        return s.Length == 0 ? null : s[0] switch
        {
            'A' => VehicleClass.A,
            'B' => VehicleClass.B,
            'C' => VehicleClass.C,
            'D' => VehicleClass.D,
            _ => null,
        };
    }

    private void ApplyFilter(VehicleClass? filter, Button? pressedButton)
    {
        foreach (var entry in _containers)
        {
            var show = filter is null || entry.clazz == filter;
            if (entry.go.IsAlive() && entry.go.ActiveSelf != show) entry.go.SetActive(show);
        }
        UpdateButtonColors(pressedButton);
    }

    /// <summary>Drops every tag ("&lt;" to the next "&gt;") and every stray "&gt;"; an unclosed "&lt;" drops the rest.</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(s))]
    internal static string? StripRichText(string? s)
    {
        if (string.IsNullOrEmpty(s)) return s;
        var text = new StringBuilder(s.Length);
        var inTag = false;
        foreach (var c in s)
        {
            if (inTag)
            {
                if (c == '>') inTag = false;
            }
            else if (c == '<') inTag = true;
            else if (c != '>') text.Append(c);
        }
        return text.ToString();
    }

    private void UpdateButtonColors(Button? activeButton)
    {
        foreach (var button in new[] { allFilterButton, dFilterButton, cFilterButton, bFilterButton, aFilterButton })
        {
            if (!button.IsAlive()) continue;
            SetButtonImageColor(button, HexToColor(ReferenceEquals(button, activeButton) ? PressedColor : ReleasedColor));
        }
    }

    private static Color HexToColor(string hex) => Color.ParseHtmlOrWhite(hex);

    private static void SetButtonImageColor(Button button, Color color)
    {
        if (button.GetComponent<Image>() is { } image) image.Color = color;
    }

    /// <summary>One card's container and the class its badge gave, if any.</summary>
    internal readonly record struct ContainerEntry(SceneObject go, VehicleClass? clazz);
}
