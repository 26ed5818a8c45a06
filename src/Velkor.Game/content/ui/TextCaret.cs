using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>A caret that blinks after the text of a field while the field has the keyboard.</summary>
public sealed class TextCaret : Behaviour
{
    private const double BlinkSeconds = 0.53;

    public TextInput? input;
    public Image? caret;

    protected override void OnFrame()
    {
        if (!caret.IsAlive()) return;
        var focused = input.IsAlive() && input.IsFocused;
        // Real time, so the caret blinks at one pace whatever the game's time does.
        caret.Enabled = focused && (int)(World.Time.RealTimeSinceStartup / BlinkSeconds) % 2 == 0;
        if (focused && input!.TextLabel is { } label)
            caret.RectTransform.AnchoredPosition = caret.RectTransform.AnchoredPosition with { X = label.PreferredWidth + 4 };
    }
}
