using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.UI;

/// <summary>
/// Checks the nickname page's field: 4 to 16 English letters, digits and underscores, not digits
/// alone, after Unicode normalisation (form C) and with format characters and surrounding white
/// space removed. The first rule that fails is shown under the field. The submit button runs
/// <see cref="OnSubmitValidationButtonClicked"/> alone: a valid nickname is confirmed, as it
/// passed, and closes the first-run screen; an invalid one is neither stored nor sent.
/// </summary>
public sealed partial class Nickname_Validator : Behaviour
{
    public const int MinLength = 4;
    public const int MaxLength = 16;
    public const string TooShort = "Your nickname is too short. It must be at least 4 characters long.";
    public const string TooLong = "Your nickname is too long. It must be no more than 16 characters.";
    public const string WrongCharacters = "Nicknames can only contain English letters, digits, and underscore.";
    public const string OnlyDigits = "Nicknames cannot be just numbers. Please add some letters.";

    public LoginManager? loginManager;
    public TextInput? textToValidate;
    public Label? errorText;

    /// <summary>Stores and sets the nickname once it passed; wired beside the screen's manager.</summary>
    public NicknameManager? nicknameManager;

    /// <summary>The text as the rules see it: normalised to form C, format characters removed, trimmed.</summary>
    public static string Normalize(string? text) => FormatCharacters().Replace((text ?? "").Normalize(NormalizationForm.FormC), "").Trim();

    /// <summary>The message of the first rule <paramref name="nickname"/> (already normalised) breaks, or null when it keeps them all.</summary>
    public static string? FirstBrokenRule(string nickname)
    {
        if (nickname.Length < MinLength) return TooShort;
        if (nickname.Length > MaxLength) return TooLong;
        if (!AllowedCharacters().IsMatch(nickname)) return WrongCharacters;
        if (AllDigits().IsMatch(nickname)) return OnlyDigits;
        return null;
    }

    public static bool IsAllDigits(string text)
    {
        var result = AllDigits().IsMatch(text);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "IsAllDigits('{0}') = {1}", text, result));
        return result;
    }

    /// <summary>The submit button: validates, then confirms the nickname that passed and closes the screen.</summary>
    public void OnSubmitValidationButtonClicked()
    {
        if (!ValidateNickname())
        {
            Log.Info("Nickname is invalid.");
            return;
        }
        Log.Info("Nickname is valid!");
        if (textToValidate.IsAlive()) textToValidate.Text = Normalize(textToValidate.Text);
        if (nicknameManager.IsAlive()) nicknameManager.OnConfirmNickname();
        if (loginManager.IsAlive()) loginManager.DisableStarterCanvas();
    }

    public bool ValidateNickname()
    {
        var nickname = Normalize(textToValidate.IsAlive() ? textToValidate.Text : "");
        ShowError(null);
        Log.Info("Validating nickname: '" + nickname + "'");
        var broken = FirstBrokenRule(nickname);
        ShowError(broken);
        return broken is null;
    }

    protected override void OnFirstFrame()
    {
        if (textToValidate.IsAlive()) textToValidate.CharacterLimit = MaxLength;
    }

    private void ShowError(string? message)
    {
        if (!errorText.IsAlive()) return;
        errorText.Text = message ?? "";
        errorText.Enabled = message is not null;
    }

    [GeneratedRegex(@"\p{Cf}")]
    private static partial Regex FormatCharacters();

    [GeneratedRegex(@"\A[A-Za-z0-9_]+\z")]
    private static partial Regex AllowedCharacters();

    [GeneratedRegex(@"\A\d+\z")]
    private static partial Regex AllDigits();
}
