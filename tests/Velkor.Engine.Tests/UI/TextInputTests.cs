/*
 * Checks focus, typing, caret movement, limits and events of TextInput. MakeInput builds a field
 * with a label for its text and logs three events into one list, so their order can be compared as
 * well as their content. Tests gain focus by a click or by ActivateInputField, then send
 * characters through Type and single keys through Tap, which act at the caret.
 */
using System.Numerics;
using Velkor.Engine.Input;
using Velkor.Engine.UI;

namespace Velkor.Engine.Tests.UI;

public sealed class TextInputTests
{
    private static readonly Vector2 Middle = new(960, 540);

    private static (TextInput Input, Label Label, List<string> Events) MakeInput(UiFixture f)
    {
        var canvas = f.Canvas();
        var rect = f.Box(canvas, "input", Vector2.Zero, new(400, 60));
        f.Add<Image>(rect);
        var input = f.Add<TextInput>(rect);
        var label = f.Add<Label>(f.Rect(rect, "text", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero));
        // Keeps the label, which covers the field, from taking the click meant for the input.
        label.RaycastTarget = false;
        input.TextLabel = label;
        var events = new List<string>();
        input.ValueChanged.AddListener(t => events.Add($"changed {t}"));
        input.Submitted.AddListener(t => events.Add($"submit {t}"));
        input.EditEnded.AddListener(t => events.Add($"end {t}"));
        return (input, label, events);
    }

    [Fact]
    public void A_click_focuses_the_field_and_typing_goes_in_at_the_caret()
    {
        using var f = new UiFixture();
        var (input, label, _) = MakeInput(f);

        f.Click(Middle);
        f.Type("Pla");
        // Two steps back from the end of "Pla" leave the caret at 1, so the tag goes in after the
        // P. The tab typed later is refused, which leaves 7 characters.
        f.Tap(Key.Left);
        f.Tap(Key.Left);
        f.Type("<b>");
        f.Tap(Key.End);
        f.Type("y\t");

        Assert.True(input.IsFocused);
        Assert.Same(input, f.UI.FocusedInput);
        Assert.Equal("P<b>lay", input.Text);
        Assert.Equal(7, input.CaretPosition);
        // The tag shows as typed: the field's text is not read as markup.
        Assert.Equal("P<b>lay", label.VisibleText);
    }

    [Fact]
    public void The_character_limit_refuses_more_and_cuts_text_that_is_already_longer()
    {
        using var f = new UiFixture();
        var (input, _, _) = MakeInput(f);
        input.Text = "Player123456789012";
        // The text has 18 characters, so setting the limit drops the last two at once and leaves
        // no room for typing.
        input.CharacterLimit = 16;
        Assert.Equal("Player1234567890", input.Text);

        input.ActivateInputField();
        input.MoveCaretToEnd();
        f.Type("xyz");

        Assert.Equal("Player1234567890", input.Text);
    }

    [Fact]
    public void Backspace_and_delete_remove_around_the_caret_and_home_moves_it_to_the_start()
    {
        using var f = new UiFixture();
        var (input, _, _) = MakeInput(f);
        input.Text = "abcdef";
        input.ActivateInputField();
        input.CaretPosition = 3;

        // From caret 3, backspace takes c and delete takes d, leaving "abef". At the start
        // backspace has nothing to remove and delete takes a.
        f.Tap(Key.Backspace);
        f.Tap(Key.Delete);
        f.Tap(Key.Home);
        f.Tap(Key.Backspace);
        f.Tap(Key.Delete);

        Assert.Equal("bef", input.Text);
        Assert.Equal(0, input.CaretPosition);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_and_later_typing_is_ignored()
    {
        using var f = new UiFixture();
        var (input, _, events) = MakeInput(f);
        input.ActivateInputField();

        // A Type call gives one change event even for two characters. Enter reports the submit
        // before the end, and "x" arrives after focus is gone.
        f.Type("Ac");
        f.Type("e");
        f.Tap(Key.Enter);
        f.Type("x");

        Assert.False(input.IsFocused);
        Assert.Null(f.UI.FocusedInput);
        Assert.Equal(["changed Ac", "changed Ace", "submit Ace", "end Ace"], events);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_without_submitting()
    {
        using var f = new UiFixture();
        var (input, _, events) = MakeInput(f);
        f.Click(Middle);
        f.Type("Hi");

        f.Click(new Vector2(5, 5));

        Assert.False(input.IsFocused);
        Assert.Equal(["changed Hi", "end Hi"], events);
    }

    [Fact]
    public void The_selection_and_the_caret_can_be_set_by_code_before_activation()
    {
        using var f = new UiFixture();
        var (input, _, _) = MakeInput(f);
        input.SetTextWithoutNotify("Player42");

        // The caret is set before the field has focus, and activation must keep it for "!" to land
        // at the end.
        input.Select();
        input.MoveCaretToEnd();
        input.ActivateInputField();
        f.Type("!");

        Assert.Same(input.Owner, f.UI.Selected);
        Assert.Equal("Player42!", input.Text);
    }

    [Fact]
    public void A_content_type_and_a_hook_refuse_characters()
    {
        using var f = new UiFixture();
        var (input, _, _) = MakeInput(f);
        input.ContentType = TextContentType.Alphanumeric;
        // A character has to pass both checks: the content type drops the underscore and the
        // hyphen, the hook drops x.
        input.AcceptCharacter = (_, _, ch) => ch != 'x';
        input.ActivateInputField();

        f.Type("a_x-b9");

        Assert.Equal("ab9", input.Text);
    }

    [Fact]
    public void A_non_interactable_field_cannot_be_focused()
    {
        using var f = new UiFixture();
        var (input, _, _) = MakeInput(f);
        input.Interactable = false;

        // Tries both ways to gain focus, by pointer and by code.
        f.Click(Middle);
        input.ActivateInputField();
        f.Type("a");

        Assert.False(input.IsFocused);
        Assert.Equal("", input.Text);
    }
}
