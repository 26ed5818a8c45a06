/*
 * Checks a button's click listeners, when Press is refused, and how the button's state reaches its
 * graphic's drawn colour. Listeners append to a list or raise a counter, so the tests can compare
 * the order and number of calls; Press invokes them directly and returns whether it took effect.
 */
using System.Numerics;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

public sealed class ButtonListenerTests
{
    private static Button MakeButton(UiFixture f) => f.Add<Button>(f.Box(f.Canvas(), "button", Vector2.Zero, new(100, 50)));

    [Fact]
    public void Scene_bindings_run_first_and_survive_the_removal_of_run_time_listeners()
    {
        using var f = new UiFixture();
        var button = MakeButton(f);
        var calls = new List<string>();
        button.Clicked.AddListener(() => calls.Add("code"));
        // Bound after the code listener yet called before it: the order depends on the kind of
        // listener, not on when it was added.
        button.Clicked.Bind(() => calls.Add("scene"));

        Assert.True(button.Press());
        button.Clicked.RemoveAllListeners();
        button.Press();

        Assert.Equal(["scene", "code", "scene"], calls);
    }

    [Fact]
    public void Removing_one_listener_leaves_the_others_and_an_unknown_one_is_ignored()
    {
        using var f = new UiFixture();
        var button = MakeButton(f);
        var calls = new List<string>();
        // A named local function gives equal delegates each time it is converted, so
        // RemoveListener can find it. The lambda passed for removal below matches nothing that was
        // added.
        void First() => calls.Add("first");
        button.Clicked.AddListener(First);
        button.Clicked.AddListener(() => calls.Add("second"));

        button.Clicked.RemoveListener(First);
        button.Clicked.RemoveListener(() => calls.Add("never added"));
        button.Press();

        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void Press_does_nothing_on_a_button_the_player_could_not_press()
    {
        using var f = new UiFixture();
        var button = MakeButton(f);
        var calls = 0;
        button.Clicked.Bind(() => calls++);

        // Turns off one condition at a time and restores it before the next, so each refused press
        // has a single cause.
        button.Interactable = false;
        var whenDisabled = button.Press();
        button.Interactable = true;
        button.Owner.SetActive(false);
        var whenInactive = button.Press();
        button.Owner.SetActive(true);
        button.Enabled = false;
        var whenOff = button.Press();

        Assert.False(whenDisabled || whenInactive || whenOff);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_target_graphic_keeps_the_colour_code_gives_it_unless_colour_tint_is_on()
    {
        using var f = new UiFixture();
        var button = MakeButton(f);
        var image = button.Owner.AddComponent<Image>();
        button.TargetGraphic = image;
        image.Color = Mathematics.Color.FromBytes(28, 28, 43, 212);

        button.Interactable = false;
        // Runs a frame so that the disabled state could reach DrawColor; with ColorTint off it
        // must leave the colour alone.
        f.Frame();
        Assert.Equal(image.Color, image.DrawColor);

        button.ColorTint = true;
        f.Frame();
        Assert.Equal(image.Color * TintColors.Default.Disabled, image.DrawColor);
    }
}
