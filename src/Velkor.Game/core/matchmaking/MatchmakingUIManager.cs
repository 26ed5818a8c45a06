using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>The Play/Cancel button and the info line under it; each operation skips a widget that is not set.</summary>
public sealed class MatchmakingUIManager : Behaviour
{
    public const string PlayCaption = "Play";
    public const string CancelCaption = "Cancel";
    public const string IdleInfo = "Quick Match";

    public Button? playButton;
    public Image? playButtonImage;
    public Label? playButtonText;
    public Label? infoText;
    public Color playColor = Color.FromBytes(0, 235, 255, 255);
    public Color cancelColor = Color.FromBytes(255, 255, 255, 255);

    /// <summary>Replaces the handlers added to the button's click at run time with <paramref name="handler"/>.</summary>
    public void BindPlayButton(Action handler)
    {
        if (!playButton.IsAlive()) return;
        playButton.Clicked.RemoveAllListeners();
        playButton.Clicked.AddListener(handler);
    }

    public void SetInteractable(bool interactable)
    {
        if (playButton.IsAlive()) playButton.Interactable = interactable;
    }

    public void ShowIdleState()
    {
        if (playButtonImage.IsAlive()) playButtonImage.Color = playColor;
        if (playButtonText.IsAlive()) playButtonText.Text = PlayCaption;
        SetInfoText(IdleInfo);
    }

    public void ShowSearchingState()
    {
        if (playButtonImage.IsAlive()) playButtonImage.Color = cancelColor;
        if (playButtonText.IsAlive()) playButtonText.Text = CancelCaption;
    }

    public void SetInfoText(string text)
    {
        if (infoText.IsAlive()) infoText.Text = text;
    }
}
