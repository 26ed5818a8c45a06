/*
 * Tests the garage's vehicle class display: the badge that shows a class, the filter that hides
 * cards of other classes, and the sliding animation of the filter row. Garage builds a small page
 * of cards and buttons, and the filter derives each card's class from the text of the badge below
 * it. Pressing a button then changes which cards are active and which button is highlighted. The
 * animation test stands apart and samples the row's spacing over time.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor.Game.Tests.Frontend;

public sealed class ClassFilterTests
{
    /// <summary>
    /// Builds a badge with its two labels and its plate on child objects and wires them by hand.
    /// </summary>
    private static VehicleClassUI Badge(SceneObject parent, string name = "Badge")
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>();
        var badge = obj.AddComponent<VehicleClassUI>();
        badge.VehicleClass = obj.CreateChild("Letter").AddComponent<Label>();
        badge.VehicleClassPoints = obj.CreateChild("Points").AddComponent<Label>();
        badge.VehicleClassColor = obj.CreateChild("Plate").AddComponent<Image>();
        return badge;
    }

    /// <summary>
    /// The tint ignores case, so "c" gets the colour of class C while its text stays lower case.
    /// Unknown or empty classes fall back to white.
    /// </summary>
    [Theory]
    [InlineData("D", "#0094FF")]
    [InlineData("c", "#AFFF00")]
    [InlineData("B", "#FF5D00")]
    [InlineData("A", "#FF004F")]
    [InlineData("E", "#FFFFFF")]
    [InlineData("", "#FFFFFF")]
    public void A_badge_writes_its_texts_as_given_and_tints_its_plate_by_class(string letter, string tint)
    {
        using var rig = new GarageRig();
        var badge = Badge(rig.World.CreateObject("Card"));

        badge.SetData(letter, "120");

        Assert.Equal(letter, badge.VehicleClass!.Text);
        Assert.Equal("120", badge.VehicleClassPoints!.Text);
        Assert.Equal(tint, badge.VehicleClassColor!.Color.ToHtml());
    }

    [Fact]
    public void A_badge_shows_a_catalogue_entry_and_clears_to_white()
    {
        using var rig = new GarageRig();
        var badge = Badge(rig.World.CreateObject("Card"));

        badge.SetFromPrefabSet(rig.Set("Charlie"));
        Assert.Equal(("B", "170", "#FF5D00"), (badge.VehicleClass!.Text, badge.VehicleClassPoints!.Text, badge.VehicleClassColor!.Color.ToHtml()));

        // The badge was just filled in, so null has to wipe the earlier texts and tint and not
        // merely skip the update.
        badge.SetFromPrefabSet(null);
        Assert.Equal(("", "", "#FFFFFF"), (badge.VehicleClass.Text, badge.VehicleClassPoints.Text, badge.VehicleClassColor.Color.ToHtml()));
    }

    /// <summary>
    /// A stray "&gt;" is dropped without ending anything, so "a&gt;b" becomes "ab". An unclosed
    /// "&lt;" swallows the rest of the text.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("<b>c</b>", "c")]
    [InlineData("a>b", "ab")]
    [InlineData("<color=#FF0000>B</color> 190", "B 190")]
    [InlineData("D<unclosed", "D")]
    public void Rich_text_tags_are_stripped(string text, string plain)
    {
        Assert.Equal(plain, VehicleClassFilterManager.StripRichText(text));
    }

    /// <summary>Two rows of cards whose badges read as given (null for a card without a badge).</summary>
    private static (VehicleClassFilterManager Filter, Dictionary<string, SceneObject> Cards, Button[] Buttons) Garage(GarageRig rig)
    {
        var page = rig.World.CreateObject("Page");
        // The page stays inactive while it is built, so the filter does not start before its rows
        // and buttons are assigned.
        page.SetActive(false);
        var upper = page.CreateChild("Upper");
        var lower = page.CreateChild("Lower");
        var cards = new Dictionary<string, SceneObject>();
        void Card(SceneObject row, string name, string? badgeText)
        {
            var card = row.CreateChild(name);
            if (badgeText is not null) Badge(card.CreateChild("Face")).VehicleClass!.Text = badgeText;
            cards[name] = card;
        }
        Card(upper, "VehicleContainer D", "D");
        // Matches "container" in any letter case, and its class is found behind rich-text tags and
        // in lower case.
        Card(upper, "someCONTAINERthing", "<b>c</b>");
        // "Contain" falls short of "container", so this object is no card to the filter in spite
        // of its valid badge.
        Card(upper, "Contain C", "C");
        // The spaces and the lower case must not matter: this reads as class B.
        Card(lower, "VehicleContainer B", " b ");
        // The next three cards have no usable class, for three reasons: an empty text, no badge,
        // and an unknown letter.
        Card(lower, "VehicleContainer Empty", "");
        Card(lower, "VehicleContainer Plain", null);
        Card(lower, "VehicleContainer X", "X");
        // A container inside a container: the single badge sits under the inner one, and both take
        // class A from it.
        var outer = lower.CreateChild("Outer Container");
        var inner = outer.CreateChild("Inner Container");
        Badge(inner).VehicleClass!.Text = "A";
        cards["Outer Container"] = outer;
        cards["Inner Container"] = inner;

        var buttons = new Button[5];
        for (var i = 0; i < buttons.Length; i++)
        {
            var obj = page.CreateChild($"Filter {i}");
            obj.AddComponent<Image>();
            buttons[i] = obj.AddComponent<Button>();
        }
        var filter = page.AddComponent<VehicleClassFilterManager>();
        filter.vehicleUpperRow = upper;
        filter.vehicleLowerRow = lower;
        (filter.allFilterButton, filter.dFilterButton, filter.cFilterButton, filter.bFilterButton, filter.aFilterButton) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        // Activation lets the filter start with its fields set, and the step that follows gives it
        // a frame before the tests look at it.
        page.SetActive(true);
        rig.Step();
        return (filter, cards, buttons);
    }

    [Fact]
    public void The_filter_reads_each_cards_class_from_its_badge_text()
    {
        using var rig = new GarageRig();
        var (filter, _, _) = Garage(rig);

        // The order counts as well: upper row before lower, and an outer container before the one
        // inside it.
        Assert.Equal(
            [
                ("VehicleContainer D", VehicleClass.D), ("someCONTAINERthing", VehicleClass.C), ("VehicleContainer B", VehicleClass.B),
                ("VehicleContainer Empty", null), ("VehicleContainer Plain", null), ("VehicleContainer X", null),
                ("Outer Container", VehicleClass.A), ("Inner Container", VehicleClass.A),
            ],
            filter.Containers.Select(c => (c.go.Name, c.clazz)));
    }

    /// <summary>
    /// The numbers index the buttons in the order All, D, C, B, A, so 3 presses B. Class A must
    /// show both nested cards, as the inner one is visible only if the outer one is.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "VehicleContainer B" })]
    [InlineData(2, new[] { "someCONTAINERthing" })]
    [InlineData(4, new[] { "Outer Container", "Inner Container" })]
    public void Pressing_a_class_shows_only_its_cards_until_All_is_pressed(int pressed, string[] shown)
    {
        using var rig = new GarageRig();
        var (filter, cards, buttons) = Garage(rig);
        var containers = filter.Containers.Select(c => c.go.Name).ToList();

        Assert.True(buttons[pressed].Press());
        // Cards without a class are hidden too whenever one class is chosen.
        Assert.Equal(shown, containers.Where(name => cards[name].ActiveSelf));
        // Not a container, so the filter leaves it active although its badge says C and another
        // class may be pressed.
        Assert.True(cards["Contain C"].ActiveSelf);
        // The pressed button alone carries the highlight colour; the other four are white.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == pressed ? "#E4FF00" : "#FFFFFF"), buttons.Select(b => b.GetComponent<Image>()!.Color.ToHtml()));

        Assert.True(buttons[0].Press());
        Assert.All(containers, name => Assert.True(cards[name].ActiveSelf));
        Assert.Equal("#E4FF00", buttons[0].GetComponent<Image>()!.Color.ToHtml());
    }

    [Fact]
    public void The_filter_row_slides_open_from_the_start_each_time_it_is_shown()
    {
        using var rig = new GarageRig();
        var row = rig.World.CreateObject("Row");
        row.AddComponent<RectTransform>();
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        row.AddComponent<VehicleClassFilterAnimation>();
        // The closed spacing applies as soon as the component is added, before any frame has run.
        Assert.Equal(-2376f, layout.Spacing);

        rig.RunFor(0.1);
        // Eased out cubically: a third of the time covers 1 - (2/3)^3 of the way.
        Assert.Equal(-2376f + 582.4f * (1 - 8f / 27), layout.Spacing, 2);
        rig.RunFor(0.2);
        Assert.Equal(-1793.6f, layout.Spacing, 3);

        // Switching the row off and on must put it back to the closed spacing at once and play the
        // whole slide again.
        row.SetActive(false);
        row.SetActive(true);
        Assert.Equal(-2376f, layout.Spacing);
        rig.RunFor(0.3);
        Assert.Equal(-1793.6f, layout.Spacing, 3);
    }
}
