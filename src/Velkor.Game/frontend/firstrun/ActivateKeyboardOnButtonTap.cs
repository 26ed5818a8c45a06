using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Routines;
using Velkor.Engine.UI;

/// <summary>A button that gives the nickname field the keyboard, with the caret at the end of its text.</summary>
public sealed class ActivateKeyboardOnButtonTap : Behaviour
{
    public TextInput? targetInput;
    public Button? inputTriggerButton;

    private Button? _listenedButton;

    public void OnTrigger()
    {
        if (!targetInput.IsAlive() || !targetInput.IsActiveAndEnabled || !targetInput.Interactable) return;
        StartRoutine(FocusNextFrame(targetInput));
    }

    protected override void OnCreate()
    {
        if (!inputTriggerButton.IsAlive()) return;
        _listenedButton = inputTriggerButton;
        inputTriggerButton.Clicked.AddListener(OnTrigger);
    }

    protected override void OnDestroyed()
    {
        if (_listenedButton.IsAlive()) _listenedButton.Clicked.RemoveListener(OnTrigger);
    }

    // A frame later, so the tap that led here has finished with the selection.
    private IEnumerator FocusNextFrame(TextInput input)
    {
        yield return Wait.NextFrame;
        if (!input.IsAlive()) yield break;
        World.GetSystem<UISystem>().SetSelected(input.Owner);
        input.CaretPosition = input.Text.Length;
        input.MoveCaretToEnd();
        input.ActivateInputField();
    }
}
