using Velkor.Engine;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>How the round HUDs show and hide their canvas groups: an invisible group never catches the pointer.</summary>
internal static class HudVisibility
{
    public static void SetAlpha(CanvasGroup group, float alpha)
    {
        group.Alpha = alpha;
        group.BlocksPointer = group.Alpha > 0;
    }

    /// <summary>The object's canvas group, added when it has none.</summary>
    public static CanvasGroup GroupOf(SceneObject obj) => obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
}
