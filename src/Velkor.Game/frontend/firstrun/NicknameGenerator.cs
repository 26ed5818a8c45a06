/*
 * Puts a suggested nickname into an input field on the first frame and replaces it with a
 * word-based one on each button click. Both kinds take their random characters from RandomChars,
 * so they depend on SeededRandom's state. The click listener lives from OnFirstFrame to
 * OnDestroyed.
 */
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Randomness;
using Velkor.Engine.UI;

/// <summary>Suggests a nickname in the field at start, and makes random twelve-character ones from a word list on demand.</summary>
public sealed class NicknameGenerator : Behaviour
{
    public const int _maxNicknameLength = 12;
    private const string Digits = "0123456789";
    private const string Symbols = "0123456789_";

    /// <summary>
    /// Entries hold English letters only, so a generated name meets Nickname_Validator's character
    /// rule and is never digits alone.
    /// </summary>
    public static readonly string[] _dictionary =
    [
        "Rocketman", "Crusher", "Maverick", "Pusher", "Player", "Blaster", "Shadow", "Ranger", "Sniper", "Hunter", "Vortex",
        "Phantom", "Storm", "Falcon", "Predator", "Reaper", "Rogue", "Ace", "Pilot", "Striker", "Warden", "Bullet", "Hawk",
        "Spectre", "Wolf", "Venom", "Ghost", "Drifter", "Nova", "Titan", "Bolt",
    ];

    public TextInput? nicknameInput;
    public Button? generateButton;

    /// <summary>A word of the list with random digits and underscores around it, twelve characters in all.</summary>
    public static string GenerateNickname()
    {
        var word = _dictionary[SeededRandom.Range(0, _dictionary.Length)];
        // Without this cut, a longer word would make the free count negative and the array
        // allocation in RandomChars throw.
        if (word.Length > _maxNicknameLength) return word[.._maxNicknameLength];
        var free = _maxNicknameLength - word.Length;
        // The upper bound is exclusive, hence the + 1: "Crusher" leaves 5 free, so 0 to 5
        // characters go before it and the rest after.
        var before = SeededRandom.Range(0, free + 1);
        return RandomChars(Symbols, before) + word + RandomChars(Symbols, free - before);
    }

    public void OnGenerateButtonClicked()
    {
        if (nicknameInput.IsAlive()) nicknameInput.Text = GenerateNickname();
    }

    protected override void OnFirstFrame()
    {
        if (generateButton.IsAlive()) generateButton.Clicked.AddListener(OnGenerateButtonClicked);
        else Log.Error("Generate Button не назначена в инспекторе.");
        if (!nicknameInput.IsAlive())
        {
            Log.Error("Поле ввода никнейма не назначено в инспекторе.");
            return;
        }
        // Two to nine digits give 8 to 15 characters, which may exceed _maxNicknameLength but
        // stays within the validator's 16.
        nicknameInput.Text = "Player" + RandomChars(Digits, SeededRandom.Range(2, 10));
    }

    protected override void OnDestroyed()
    {
        if (generateButton.IsAlive()) generateButton.Clicked.RemoveListener(OnGenerateButtonClicked);
    }

    private static string RandomChars(string alphabet, int count)
    {
        var chars = new char[count];
        for (var i = 0; i < count; i++) chars[i] = alphabet[SeededRandom.Range(0, alphabet.Length)];
        return new string(chars);
    }
}
