/*
 * Drives the first-run screen through FirstRunRig, which builds it over a counting store and an
 * unconnected client. Tests of the nickname page call ToNicknamePage first where they press its
 * buttons, then set the field and check the store, the client's nickname, the menu label and the
 * screen's visibility. Animations are checked by stepping the rig's clock to a point inside the
 * fade or reveal and then past its end. The generator tests share AssertGenerated and Word, which
 * split a name into its list word and the symbols around it.
 */
using Velkor.Engine.Logging;
using Velkor.Engine.Randomness;
using Velkor.Engine.UI;

namespace Velkor.Game.Tests.Frontend;

/// <summary>The first-run screen: the agreement, the nickname rules, the one submit, and the screen that closes for good.</summary>
public sealed class FirstRunTests
{
    private const string ZeroWidthSpace = "\u200B";

    /// <summary>
    /// Pairs typed text with the message expected, null meaning valid. The accepted length runs
    /// from 4 to 16 after clean-up, and length is judged before characters. So "Abe" plus a
    /// combining accent counts as 3 and is too short, although its accented letter would be refused
    /// as well, while "Jose" plus the accent counts as 4 and fails on its characters.
    /// </summary>
    public static TheoryData<string, string?> Nicknames => new()
    {
        { "Ace", Nickname_Validator.TooShort },
        { "Abcdefghijklmnopq", Nickname_Validator.TooLong },
        { "Abcdefghijklmnop", null },
        { "Ab cd", Nickname_Validator.WrongCharacters },
        { "Ren-Ø", Nickname_Validator.WrongCharacters },
        { "12345", Nickname_Validator.OnlyDigits },
        { "Ace_Pil0", null },
        { "  Ace_" + ZeroWidthSpace + "Pil0  ", null },
        // Decomposed accents: normalised to one character each before the length is taken.
        { "Abe\u0301", Nickname_Validator.TooShort },
        { "Abcdefghijklmnoe\u0301", Nickname_Validator.WrongCharacters },
        { "Jose\u0301", Nickname_Validator.WrongCharacters },
    };

    [Theory]
    [MemberData(nameof(Nicknames))]
    public void The_first_broken_rule_is_shown_under_the_field(string typed, string? message)
    {
        using var rig = new FirstRunRig();
        // Put in by code, past the field's typing limit.
        rig.Screen.Nickname.CharacterLimit = 0;
        rig.Screen.Nickname.Text = typed;

        var valid = rig.Screen.Validator.ValidateNickname();

        // A valid name must also leave the error label empty and disabled, not merely return true.
        Assert.Equal(message is null, valid);
        Assert.Equal(message ?? "", rig.Screen.Error.Text);
        Assert.Equal(message is not null, rig.Screen.Error.Enabled);
    }

    [Fact]
    public void A_valid_submission_stores_and_sends_the_normalised_nickname_and_closes_the_screen_for_good()
    {
        using var rig = new FirstRunRig();
        Assert.True(rig.ScreenShown);
        rig.ToNicknamePage();
        rig.Screen.Nickname.Text = "  Ace_" + ZeroWidthSpace + "Pil0  ";

        Assert.True(rig.Screen.Submit.Press());

        Assert.Equal("Ace_Pil0", rig.Store.GetString(NicknameManager.PlayerPrefsKey));
        Assert.Equal("Ace_Pil0", rig.Client.NickName);
        Assert.Equal("Ace_Pil0", rig.MenuLabel.Text);
        // The default of 1 makes a missing key fail here, so the flag must really have been
        // written as 0.
        Assert.Equal(0, rig.Store.GetInt(LoginManager.StarterCanvasKey, 1));
        Assert.False(rig.ScreenShown);

        // The second rig has a store of its own, so the flag is all it shares with the first run.
        // It is disposed before the first rig, which puts the process's stores back in the right
        // order.
        using var again = new FirstRunRig(store => store.SetInt(LoginManager.StarterCanvasKey, 0));
        Assert.False(again.ScreenShown);
    }

    [Theory]
    [InlineData("Ace")]
    [InlineData("Jose\u0301")]
    [InlineData("   ")]
    public void An_invalid_submission_stores_nothing_sends_nothing_and_leaves_the_screen_up(string typed)
    {
        using var rig = new FirstRunRig();
        rig.ToNicknamePage();
        rig.Screen.Nickname.Text = typed;
        // Counted after the page is open, so that the comparison covers the press alone.
        var saves = rig.Store.Saves;

        // The button itself still accepts the press; it is the validation behind it that refuses
        // the name.
        Assert.True(rig.Screen.Submit.Press());

        Assert.False(rig.Store.HasKey(NicknameManager.PlayerPrefsKey));
        Assert.Equal("", rig.Client.NickName);
        Assert.Equal(NicknameManager.NoNickname, rig.MenuLabel.Text);
        Assert.Equal(saves, rig.Store.Saves);
        Assert.True(rig.ScreenShown);
        Assert.False(rig.Store.HasKey(LoginManager.StarterCanvasKey));
    }

    [Fact]
    public void Enter_in_the_field_submits_like_the_button()
    {
        using var rig = new FirstRunRig();
        rig.Screen.Nickname.Text = "Hawk_99";

        // Raises the field's event directly, which does not depend on the page being usable, so
        // the agreement need not be accepted first.
        rig.Screen.Nickname.Submitted.Invoke(rig.Screen.Nickname.Text);

        Assert.Equal("Hawk_99", rig.Client.NickName);
        Assert.False(rig.ScreenShown);
    }

    [Theory]
    [InlineData("Returning7", "Returning7", "Returning7")]
    [InlineData("  Returning7 ", "Returning7", "Returning7")]
    [InlineData("<b>Big</b>", "", NicknameManager.NoNickname)]
    [InlineData("Jo", "", NicknameManager.NoNickname)]
    public void A_stored_nickname_is_used_at_start_only_when_it_keeps_the_rules(string stored, string network, string shown)
    {
        // Capturing starts before the rig is built, because the stored nickname is read and the
        // warning written during its construction.
        using var log = LogCapture.Start();
        using var rig = new FirstRunRig(store =>
        {
            store.SetString(NicknameManager.PlayerPrefsKey, stored);
            store.SetInt(LoginManager.StarterCanvasKey, 0);
        });

        Assert.Equal(network, rig.Client.NickName);
        Assert.Equal(shown, rig.MenuLabel.Text);
        Assert.False(rig.MenuLabel.RichText);
        // An empty network name marks the rows where the stored name is refused, and those are the
        // rows that must warn.
        Assert.Equal(network.Length == 0, log.Warnings.Any(w => w.StartsWith("The stored nickname", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_screen_shows_while_the_flag_is_absent_or_1_and_its_operations_set_and_clear_the_flag()
    {
        using var rig = new FirstRunRig(store => store.SetInt(LoginManager.StarterCanvasKey, 1));
        Assert.True(rig.ScreenShown);

        rig.Screen.Login.DisableStarterCanvas();
        Assert.False(rig.ScreenShown);
        Assert.Equal(0, rig.Store.GetInt(LoginManager.StarterCanvasKey, 1));

        rig.Screen.Login.EnableStarterCanvas();
        Assert.True(rig.ScreenShown);
        Assert.Equal(1, rig.Store.GetInt(LoginManager.StarterCanvasKey));

        rig.Screen.Login.ResetStarterCanvasPrefs();
        Assert.False(rig.Store.HasKey(LoginManager.StarterCanvasKey));

        // A value other than 0 and 1 hides the screen too, so the flag is compared with 1 rather
        // than tested for being non-zero.
        using var hidden = new FirstRunRig(store => store.SetInt(LoginManager.StarterCanvasKey, 2));
        Assert.False(hidden.ScreenShown);
    }

    [Fact]
    public void Accepting_fades_the_agreement_out_then_the_nickname_page_in_and_only_then_makes_it_usable()
    {
        using var rig = new FirstRunRig();
        var agreement = rig.Screen.Login.userAgreementPage!;
        var login = rig.Screen.Login.loginPage!;
        Assert.False(login.Owner.ActiveSelf);
        Assert.Equal((0f, false, false), (login.Alpha, login.Interactable, login.BlocksPointer));

        Assert.True(rig.Screen.Accept.Press());
        // Six frames in, the agreement is about half faded and still interactable, and the
        // nickname page has not been activated: the two fades run one after the other.
        rig.RunFor(0.12);
        Assert.InRange(agreement.Alpha, 0.45f, 0.6f);
        Assert.True(agreement.Interactable);
        Assert.False(login.Owner.ActiveSelf);

        // At 0.38 seconds in all, the agreement is gone and the second fade is about halfway. The
        // page must not react yet, although it can already be seen.
        rig.RunFor(0.26);
        Assert.False(agreement.Owner.ActiveSelf);
        Assert.True(login.Owner.ActiveSelf);
        Assert.InRange(login.Alpha, 0.3f, 0.7f);
        Assert.False(login.Interactable);

        // By 0.58 seconds both fades are over, which is why ToNicknamePage waits 0.6.
        rig.RunFor(0.2);
        Assert.Equal((1f, true, true), (login.Alpha, login.Interactable, login.BlocksPointer));
    }

    [Fact]
    public void Showing_the_agreement_hides_its_button_and_opens_both_areas_to_their_targets_in_half_a_second()
    {
        using var rig = new FirstRunRig();
        var revealer = rig.World.FindFirst<AgreementRevealer>()!;
        var scroll = revealer.agreementScroll!;
        var other = revealer.otherContent!;
        // The starting edges are read before the press, since the reveal moves them. The left and
        // top edges are kept to show that the areas grow at the bottom alone.
        var (scrollStart, otherStart) = (scroll.OffsetMin.Y, other.OffsetMin.Y);
        var (scrollLeft, scrollTop) = (scroll.OffsetMin.X, scroll.OffsetMax.Y);

        Assert.True(rig.Screen.ShowAgreement.Press());
        Assert.False(rig.Screen.ShowAgreement.Owner.ActiveSelf);
        rig.RunFor(0.24);
        // The share of the way covered so far; after 0.24 of the 0.5 seconds it should be near one
        // half.
        var progress = (scroll.OffsetMin.Y - scrollStart) / (revealer._targetAgreementScrollBottom - scrollStart);
        Assert.InRange(progress, 0.4f, 0.6f);

        // This brings the total to 0.54 seconds, just past the end, where the edges must equal
        // their targets exactly.
        rig.RunFor(0.3);
        Assert.Equal(revealer._targetAgreementScrollBottom, scroll.OffsetMin.Y);
        Assert.Equal(revealer._targetOtherContentBottom, other.OffsetMin.Y);
        Assert.True(scroll.OffsetMin.Y < scrollStart && other.OffsetMin.Y < otherStart, "both areas grow downwards");
        Assert.Equal((scrollLeft, scrollTop), (scroll.OffsetMin.X, scroll.OffsetMax.Y));
    }

    [Fact]
    public void The_keyboard_button_gives_the_field_the_keyboard_a_frame_later_with_the_caret_at_the_end()
    {
        using var rig = new FirstRunRig();
        rig.ToNicknamePage();
        var field = rig.Screen.Nickname;
        field.Text = "Nova_12";
        // Puts the caret at the start, so that finding it at 7, the length of "Nova_12", shows
        // that the button moved it.
        field.CaretPosition = 0;

        Assert.True(rig.Screen.Keyboard.Press());
        Assert.False(field.IsFocused);
        rig.Step();

        Assert.True(field.IsFocused);
        Assert.True(field.IsSelected);
        Assert.Equal(7, field.CaretPosition);
    }

    [Fact]
    public void The_field_starts_with_a_suggestion_and_its_limit_and_the_random_button_fills_in_generated_names()
    {
        // Seeded before the rig is built, because the field's suggestion is drawn while the screen
        // is being constructed.
        SeededRandom.InitState(1234);
        using var rig = new FirstRunRig();
        var field = rig.Screen.Nickname;
        Assert.Matches(@"\APlayer[0-9]{2,9}\z", field.Text);
        Assert.Equal(Nickname_Validator.MaxLength, field.CharacterLimit);

        rig.ToNicknamePage();
        Assert.True(rig.Screen.Random.Press());
        AssertGenerated(field.Text);
    }

    [Fact]
    public void Generated_nicknames_are_a_word_of_the_list_framed_by_digits_and_underscores_twelve_characters_in_all()
    {
        SeededRandom.InitState(77);
        // Collects the positions at which one chosen word starts; the fixed seed makes the 400
        // draws the same on every run.
        var splits = new HashSet<int>();
        for (var i = 0; i < 400; i++)
        {
            var nickname = NicknameGenerator.GenerateNickname();
            AssertGenerated(nickname);
            var word = Word(nickname);
            if (word == "Rocketman") splits.Add(nickname.IndexOf(word, StringComparison.Ordinal));
        }
        // Nine letters leave three symbols, split at random before and after the word.
        Assert.Subset(new HashSet<int> { 0, 1, 2, 3 }, splits);
        // One position alone would still pass the subset check, so at least two are required to
        // show that the split varies.
        Assert.True(splits.Count >= 2, $"Rocketman always split the same way: {string.Join(",", splits)}");
    }

    /// <summary>
    /// A generated name must have the full length, consist of a list word plus digits and
    /// underscores, and pass the same rules as a typed name.
    /// </summary>
    private static void AssertGenerated(string nickname)
    {
        Assert.Equal(NicknameGenerator._maxNicknameLength, nickname.Length);
        var word = Word(nickname);
        Assert.Matches(@"\A[0-9_]*\z", nickname.Replace(word, "", StringComparison.Ordinal));
        Assert.Null(Nickname_Validator.FirstBrokenRule(nickname));
    }

    /// <summary>
    /// Takes the longest list word found, so that a shorter word contained in it does not leave
    /// letters behind for the symbol check. With no match MaxBy returns null, and the test fails
    /// with the name in its message.
    /// </summary>
    private static string Word(string nickname) =>
        NicknameGenerator._dictionary.Where(w => nickname.Contains(w, StringComparison.Ordinal)).MaxBy(w => w.Length)
        ?? throw new Xunit.Sdk.XunitException($"'{nickname}' holds no word of the list");
}
