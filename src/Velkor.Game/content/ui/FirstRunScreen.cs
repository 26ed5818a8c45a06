/*
 * Builds the first-run screen as a canvas with two pages of the same frame, one for the agreement
 * and one for the nickname, then creates a separate object for the components that run them. Build
 * first lays out both pages, because the components need references to their widgets. It then adds
 * the components while their object is inactive, sets the references, activates the object and
 * binds the buttons last. Page draws the shared frame and heading, BuildAgreement and
 * BuildNickname fill the cards, and Band places the two strips whose lower edges have a second,
 * opened position. Nothing is kept in static state; the caller gets the parts back in Widgets.
 */
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The first-run screen over the main menu: the user agreement (a short summary, the full text
/// in a scroll area that opens wider, and Accept), then the nickname page (the field with its
/// keyboard button, a random-name button, the rules, the error line and the submit button),
/// with the components that run it, wired as a designer would.
/// </summary>
public static class FirstRunScreen
{
    /// <summary>
    /// Above the round countdown's canvas (30) and below the connection overlay (2000), which must
    /// still cover this screen.
    /// </summary>
    public const int SortOrder = 800;
    public const string WelcomeTitle = "Welcome, driver";
    public const string WelcomeMessage = "Before your first race, please read and accept the user agreement.";
    public const string ShowAgreementCaption = "READ THE FULL AGREEMENT";
    public const string AcceptNote = "By pressing Accept you agree to the Velkor user agreement.";
    public const string AcceptCaption = "ACCEPT";
    public const string NicknameTitle = "Choose your nickname";
    public const string NicknameMessage = "This is the name other drivers see over your car, in every room and in the results.";
    public const string NicknamePlaceholder = "Your nickname";
    /// <summary>
    /// Display text only: nothing in this class checks a name against it, so it has to be kept in
    /// step with the rules the validator applies.
    /// </summary>
    public const string NicknameRules = "4 to 16 characters: English letters, digits and _";
    public const string RandomCaption = "RANDOM";
    public const string SubmitCaption = "LET'S DRIVE";

    // Bottom offsets of the agreement's two areas, closed and opened, below the card's top edge.
    private const float ScrollTop = -250;
    /// <summary>
    /// Closed, the scroll area is 180 units high (-250 to -430); opened to -640 it is 390.
    /// </summary>
    private const float ScrollBottom = -430;
    private const float ScrollBottomOpen = -640;
    /// <summary>
    /// Closed, this strip begins 90 units below the scroll area, which leaves room for the 60-unit
    /// button that opens the agreement.
    /// </summary>
    private const float OtherTop = -520;
    private const float OtherBottom = -770;
    /// <summary>
    /// The note and the Accept button hang from this strip's bottom edge, so they go down 70 units
    /// with it. The note's top then moves from -606 to -676, clear of the opened scroll area's end
    /// at -640, and Accept ends 40 units above the bottom of the 880-unit card.
    /// </summary>
    private const float OtherBottomOpen = -840;

    private static readonly Vector2 CardSize = new(1280, 880);
    private static readonly Color ErrorColor = Color.ParseHtmlOrWhite("#FF4F8B");
    private static readonly Color FieldFace = new(0.02f, 0.03f, 0.06f, 0.9f);

    /// <summary>
    /// The live parts of the built screen, so that a caller can reach them without searching the
    /// hierarchy by object name.
    /// </summary>
    public sealed record Widgets(Canvas Canvas, LoginManager Login, Button ShowAgreement, Button Accept, TextInput Nickname,
        Button Keyboard, Button Random, Button Submit, Label Error, Nickname_Validator Validator);

    /// <summary>Builds the screen and its components; <paramref name="nicknameLabel"/> is the menu's label that shows the nickname.</summary>
    public static Widgets Build(World world, Label? nicknameLabel)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = ContentUi.ScreenCanvas(world, "StarterCanvas", SortOrder);
        // The garage shows faintly through, so the screen reads as the game's own.
        GarageUi.Backdrop(canvas.Transform, "FirstRunBackdrop", new Color(0.04f, 0.06f, 0.12f, 0.86f), new Color(0.01f, 0.02f, 0.04f, 0.95f));

        // Both pages fill the canvas and so lie over each other. Neither is hidden here; their
        // canvas groups are handed to the LoginManager below.
        var agreement = Page(canvas.Transform, "UserAgreementPage", WelcomeTitle, WelcomeMessage, out var agreementCard);
        var (scroll, other, showButton, accept) = BuildAgreement(agreementCard.Transform);
        var login = Page(canvas.Transform, "LoginPage", NicknameTitle, NicknameMessage, out var loginCard);
        var (input, keyboard, random, submit, error) = BuildNickname(loginCard.Transform);

        // A top-level object of its own, not a child of the canvas, so the state of the canvas
        // object does not carry over to these components.
        var obj = world.CreateObject("FirstRun");
        // Built inactive so each component finds its references set when it is created.
        obj.SetActive(false);
        var manager = obj.AddComponent<LoginManager>();
        manager.userAgreementPage = agreement;
        manager.loginPage = login;
        manager.starterCanvas = canvas;
        var revealer = obj.AddComponent<AgreementRevealer>();
        revealer.agreementScroll = scroll;
        revealer.otherContent = other;
        revealer.showAgreementButton = showButton;
        // Only the opened bottoms are handed over. Both strips are anchored to the card's top
        // edge, so a strip whose bottom offset alone changes grows downwards while its top stays
        // put.
        revealer._targetAgreementScrollBottom = ScrollBottomOpen;
        revealer._targetOtherContentBottom = OtherBottomOpen;
        var tap = obj.AddComponent<ActivateKeyboardOnButtonTap>();
        tap.targetInput = input;
        tap.inputTriggerButton = keyboard;
        var generator = obj.AddComponent<NicknameGenerator>();
        generator.nicknameInput = input;
        generator.generateButton = random;
        var nicknames = obj.AddComponent<NicknameManager>();
        nicknames.confirmNicknameButton = submit;
        nicknames.nicknameInput = input;
        // May be null when the menu has no such label; it is passed on as it is.
        nicknames.playerNickname = nicknameLabel;
        var validator = obj.AddComponent<Nickname_Validator>();
        validator.loginManager = manager;
        validator.textToValidate = input;
        validator.errorText = error;
        validator.nicknameManager = nicknames;
        obj.SetActive(true);

        // The scene's bindings: one submit handler, which confirms only what passed the rules.
        accept.Clicked.Bind(manager.ConfirmUserAgreementPage);
        showButton.Clicked.Bind(revealer.ShowAgreement);
        submit.Clicked.Bind(validator.OnSubmitValidationButtonClicked);
        // Submitting from the field runs the same check as the button. The event's argument is
        // dropped, because the validator already holds the input itself.
        input.Submitted.Bind(_ => validator.OnSubmitValidationButtonClicked());
        return new Widgets(canvas, manager, showButton, accept, input, keyboard, random, submit, error, validator);
    }

    /// <summary>
    /// Returns the group that covers the whole page and gives the card separately, since the
    /// content goes on the card. The heading ends 222 units below the card's top (178 + 44), so
    /// content has to start lower than that.
    /// </summary>
    private static CanvasGroup Page(Transform canvas, string name, string title, string message, out RectTransform card)
    {
        var page = ContentUi.Fill(canvas, name);
        var group = page.Owner.AddComponent<CanvasGroup>();
        card = GarageUi.SolidCard(page.Transform, CardSize, GarageUi.Cyan);
        ContentUi.Text(ContentUi.Rect(card.Transform, "Brand", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(80, -40), new Vector2(600, 56)),
            $"<b>{MainMenuScene.HomeTitle}</b>", 40, GarageUi.Gold, UIAlignment.Left, wordWrap: false);
        ContentUi.Text(ContentUi.Rect(card.Transform, "Title", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(80, -92), new Vector2(1120, 84)),
            $"<b>{title}</b>", 64, Color.White, UIAlignment.Left, wordWrap: false);
        ContentUi.Text(ContentUi.Rect(card.Transform, "Message", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(80, -178), new Vector2(1120, 44)),
            message, 28, GarageUi.Muted, UIAlignment.Left, wordWrap: false);
        return group;
    }

    private static (RectTransform Scroll, RectTransform Other, Button Show, Button Accept) BuildAgreement(Transform card)
    {
        var scroll = Band(card, "AgreementScroll", ScrollTop, ScrollBottom);
        // The labels made by ContentUi.Text ignore the pointer, so this background is what catches
        // it over the text.
        ContentUi.Paint(scroll, FieldFace, catchesPointer: true);
        scroll.Owner.AddComponent<RectMask>();
        var area = scroll.Owner.AddComponent<ScrollArea>();
        area.Horizontal = false;
        // As wide as the strip (1280 less 80 on each side) and of a fixed height: the agreement
        // starts at 150 and is 1010 high, ending at 1160 with 20 units to spare. A longer text
        // needs both heights raised.
        var content = ContentUi.Rect(scroll.Transform, "Content", GarageUi.TopLeft, GarageUi.TopLeft, Vector2.Zero, new Vector2(1120, 1180));
        area.Content = content;
        ContentUi.Text(ContentUi.Rect(content.Transform, "Summary", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(32, -24), new Vector2(1050, 110)),
            AgreementText.Summary, 28, Color.White, UIAlignment.TopLeft);
        ContentUi.Text(ContentUi.Rect(content.Transform, "Agreement", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(32, -150), new Vector2(1050, 1010)),
            AgreementText.Full, 26, GarageUi.Muted, UIAlignment.TopLeft);

        // Fills the gap between the closed areas, from -446 to -506, with 16 units above it and 14
        // below. The opened scroll area reaches across this place.
        var showRect = ContentUi.Rect(card, "ShowAgreementButton", GarageUi.Top, GarageUi.Top, new Vector2(0, -446), new Vector2(520, 60));
        var (show, _) = GarageUi.CaptionButton(showRect, ShowAgreementCaption, GarageUi.Neutral, GarageUi.Cyan, 28);

        var other = Band(card, "OtherContent", OtherTop, OtherBottom);
        ContentUi.Text(ContentUi.Rect(other.Transform, "AcceptNote", GarageUi.Bottom, GarageUi.Bottom, new Vector2(0, 124), new Vector2(1120, 40)),
            AcceptNote, 26, GarageUi.Muted, wordWrap: false);
        var acceptRect = ContentUi.Rect(other.Transform, "AcceptButton", GarageUi.Bottom, GarageUi.Bottom, Vector2.Zero, new Vector2(520, 110));
        var (accept, _) = GarageUi.CaptionButton(acceptRect, AcceptCaption, GarageUi.Cyan, GarageUi.Dark, 52);
        return (scroll, other, show, accept);
    }

    private static (TextInput Input, Button Keyboard, Button Random, Button Submit, Label Error) BuildNickname(Transform card)
    {
        // The row spans the card between its 80-unit margins with gaps of 20: this button from 80
        // to 210, the field from 230 to 890 and the random button from 910 to 1200. Widening one
        // means moving its neighbours.
        var keyboardRect = ContentUi.Rect(card, "KeyboardButton", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(80, -270), new Vector2(130, 130));
        var keyboard = ContentUi.Button(keyboardRect, GarageUi.Neutral);
        GarageUi.Icon(keyboardRect.Transform, "Driver", UiIcons.Driver, GarageUi.Centre, GarageUi.Centre, Vector2.Zero, new Vector2(84, 84), GarageUi.Gold);

        var fieldRect = ContentUi.Rect(card, "NicknameInput", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(230, -270), new Vector2(660, 130));
        ContentUi.Paint(fieldRect, FieldFace, catchesPointer: true);
        ContentUi.Paint(ContentUi.Rect(fieldRect.Transform, "Underline", GarageUi.Bottom, GarageUi.Bottom, Vector2.Zero, new Vector2(660, 5)), GarageUi.Cyan);
        // The text and the placeholder use the same inset of 28, so a typed name starts where the
        // hint did. It leaves a box 74 units high, enough for the 70-unit caret.
        var textBox = ContentUi.Fill(fieldRect.Transform, "Text", 28);
        var text = ContentUi.Text(textBox, "", 60, Color.White, UIAlignment.Left, wordWrap: false);
        var placeholder = ContentUi.Text(ContentUi.Fill(fieldRect.Transform, "Placeholder", 28), NicknamePlaceholder, 52, GarageUi.Muted.WithAlpha(0.5f), UIAlignment.Left, wordWrap: false);
        var input = fieldRect.Owner.AddComponent<TextInput>();
        input.TextLabel = text;
        input.Placeholder = placeholder;
        // A child of the text box and anchored to its left edge, so the caret's offset is measured
        // from where the text begins.
        var caret = ContentUi.Rect(textBox.Transform, "Caret", GarageUi.Left, GarageUi.Left, Vector2.Zero, new Vector2(5, 70));
        var caretImage = ContentUi.Paint(caret, GarageUi.Cyan);
        var blink = fieldRect.Owner.AddComponent<TextCaret>();
        blink.input = input;
        blink.caret = caretImage;

        var randomRect = ContentUi.Rect(card, "RandomButton", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(910, -270), new Vector2(290, 130));
        var (random, _) = GarageUi.CaptionButton(randomRect, RandomCaption, GarageUi.Neutral, Color.White, 40);

        ContentUi.Text(ContentUi.Rect(card, "Rules", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(80, -424), new Vector2(1120, 40)),
            NicknameRules, 28, GarageUi.Muted, UIAlignment.Left, wordWrap: false);
        var error = ContentUi.Text(ContentUi.Rect(card, "Error", GarageUi.TopLeft, GarageUi.TopLeft, new Vector2(80, -480), new Vector2(1120, 90)),
            "", 30, ErrorColor, UIAlignment.TopLeft);
        // Starts switched off with no text. Its box has a fixed place from -480 to -570, well
        // above the submit button's top at -680, so showing an error moves nothing else.
        error.Enabled = false;

        var submitRect = ContentUi.Rect(card, "SubmitButton", GarageUi.Bottom, GarageUi.Bottom, new Vector2(0, 70), new Vector2(600, 130));
        var (submit, _) = GarageUi.CaptionButton(submitRect, SubmitCaption, GarageUi.Cyan, GarageUi.Dark, 56);
        return (input, keyboard, random, submit, error);
    }

    /// <summary>A strip across the card between two offsets below its top edge, inset from its sides.</summary>
    private static RectTransform Band(Transform card, string name, float top, float bottom)
    {
        // Stretches between the card's left and right edges but hangs from its top, so both
        // offsets are negative and bottom must be the lower number. For example, -520 and -770
        // give a strip 250 units high.
        var rect = card.Owner.CreateChild(name).AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rect.OffsetMin = new Vector2(80, bottom);
        rect.OffsetMax = new Vector2(-80, top);
        return rect;
    }
}
