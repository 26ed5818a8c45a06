using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;
using Velkor.Engine.UI;
using Velkor.Networking;

/// <summary>
/// Keeps the player's nickname: the stored one is set on the network at start when it still
/// passes the nickname rules, a confirmed one is stored and set, and the menu label shows the
/// network's nickname.
/// </summary>
public sealed class NicknameManager : NetCallbacksBehaviour
{
    public const string PlayerPrefsKey = "NickName";
    public const string NoNickname = "No nickname";

    public Button? confirmNicknameButton;
    public TextInput? nicknameInput;
    public Label? playerNickname;

    private string NetworkNickname
    {
        get => Session.Client?.NickName ?? "";
        set
        {
            if (Session.Client is { } client) client.NickName = value;
        }
    }

    public void OnConfirmNickname()
    {
        var typed = (nicknameInput.IsAlive() ? nicknameInput.Text : "").Trim();
        if (typed.Length == 0)
        {
            Log.Warning("Nicknames can't be blank");
            return;
        }
        var nickname = Nickname_Validator.Normalize(typed);
        if (Nickname_Validator.FirstBrokenRule(nickname) is { } broken)
        {
            Log.Warning($"Nickname '{nickname}' not set: {broken}");
            return;
        }
        NetworkNickname = nickname;
        LocalStore.Current.SetString(PlayerPrefsKey, nickname);
        LocalStore.Current.Save();
        RefreshNicknameUI();
        Log.Info("A new nickname has been set and saved: " + nickname);
    }

    public void RefreshNicknameUI()
    {
        if (!playerNickname.IsAlive()) return;
        var nickname = NetworkNickname;
        playerNickname.RichText = false;
        playerNickname.Text = string.IsNullOrWhiteSpace(nickname) ? NoNickname : nickname;
    }

    // A stored nickname from an older version, or edited by hand, is used only when it keeps the rules.
    protected override void OnCreate()
    {
        var stored = LocalStore.Current.GetString(PlayerPrefsKey);
        if (!string.IsNullOrWhiteSpace(stored))
        {
            var nickname = Nickname_Validator.Normalize(stored);
            if (Nickname_Validator.FirstBrokenRule(nickname) is { } broken)
            {
                Log.Warning($"The stored nickname '{stored}' is not used: {broken}");
            }
            else
            {
                NetworkNickname = nickname;
                if (nicknameInput.IsAlive()) nicknameInput.Text = nickname;
            }
        }
        RefreshNicknameUI();
    }
}
