using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The loading screens of the scene controller, one per mode: a full-screen gradient, the mode's
/// name large in the middle, a line about it, and a sweeping bar near the bottom.
/// </summary>
public static class LoadingScreens
{
    /// <summary>Above every menu and HUD canvas, below the blocking update and maintenance screens.</summary>
    public const int SortOrder = 900;

    private static readonly Color BarTrack = new(1f, 1f, 1f, 0.12f);
    private static readonly Color SubtitleColor = new(0.86f, 0.88f, 0.93f);

    private sealed record Style(string Title, string Subtitle, Color Top, Color Bottom, Color Accent);

    private static readonly Dictionary<GameMode, Style> Styles = new()
    {
        [GameMode.MainMenu] = new("VELKOR", "Starting your engines",
            new Color(0.05f, 0.07f, 0.13f), new Color(0.01f, 0.01f, 0.03f), new Color(1f, 0.69f, 0.13f)),
        [GameMode.Mayhem] = new("MAYHEM", "Ram them all. Be the last one driving.",
            new Color(0.33f, 0.05f, 0.05f), new Color(0.06f, 0.01f, 0.02f), new Color(1f, 0.35f, 0.2f)),
        [GameMode.FaceToFace] = new("FACE TO FACE", "Race up, race down, cross the line first.",
            new Color(0.04f, 0.16f, 0.33f), new Color(0.01f, 0.03f, 0.08f), new Color(0.25f, 0.75f, 1f)),
        [GameMode.ColorDash] = new("COLOR DASH", "Stand on the announced colour. Everything else falls.",
            new Color(0.2f, 0.06f, 0.3f), new Color(0.03f, 0.02f, 0.07f), new Color(0.35f, 1f, 0.55f)),
    };

    /// <summary>The modes that have a loading screen.</summary>
    public static IEnumerable<GameMode> Modes => Styles.Keys;

    /// <summary>Builds the inactive loading screen of <paramref name="mode"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Build(Transform parent, GameMode mode)
    {
        var style = Styles[mode];
        var root = parent.Owner.CreateChild($"LoadingScreen {mode}");
        root.SetActive(false);
        ContentUi.ScreenCanvas(root, SortOrder);
        root.AddComponent<CanvasGroup>();

        var background = ContentUi.Panel(root.Transform, "Background", Color.White);
        background.Texture = ContentUi.VerticalGradient($"Loading {mode}", style.Top, style.Bottom);
        background.RaycastTarget = true;

        var title = ContentUi.Box(root.Transform, "Title", new Vector2(0.5f), new Vector2(0, 60), new Vector2(1600, 180));
        ContentUi.Text(title, style.Title, 140, Color.White);
        var subtitle = ContentUi.Box(root.Transform, "Subtitle", new Vector2(0.5f), new Vector2(0, -70), new Vector2(1600, 70));
        ContentUi.Text(subtitle, style.Subtitle, 40, SubtitleColor);

        var track = ContentUi.Box(root.Transform, "ProgressTrack", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(960, 20));
        track.Owner.AddComponent<Image>().Color = BarTrack;
        var fill = ContentUi.Panel(track.Transform, "ProgressFill", style.Accent);
        fill.FillMethod = ImageFillMethod.Horizontal;
        var caption = ContentUi.Box(root.Transform, "ProgressCaption", new Vector2(0.5f, 0), new Vector2(0, 205), new Vector2(960, 50));
        ContentUi.Text(caption, "LOADING", 30, style.Accent);

        root.AddComponent<LoadingBarAnimator>().fill = fill;
        return root;
    }
}
