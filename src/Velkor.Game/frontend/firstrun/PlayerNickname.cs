/*
 * Copies the session's nickname into two optional labels once, at creation; a later change of
 * nickname does not reach them.
 */
using Velkor.Engine;
using Velkor.Engine.UI;
using Velkor.Networking;

/// <summary>Writes the player's network nickname into up to two labels.</summary>
public sealed class PlayerNickname : Behaviour
{
    public Label? nicknameText_1;
    public Label? nicknameText_2;

    protected override void OnCreate()
    {
        var nickname = NetworkSession.Of(World).Client?.NickName ?? "";
        Show(nicknameText_1, nickname);
        Show(nicknameText_2, nickname);
    }

    private static void Show(Label? label, string nickname)
    {
        if (!label.IsAlive()) return;
        // Turned off before the text is set, so tags in a nickname show literally.
        label.RichText = false;
        label.Text = nickname;
    }
}
