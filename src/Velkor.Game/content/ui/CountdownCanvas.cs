using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>
/// The round's 3-2-1-GO!: a large number in the middle of the screen inside a ring that fills
/// and drains in the mode's accent, its tick and "GO" sounds routed through the interface
/// mixer's "UI" group.
/// </summary>
public static class CountdownCanvas
{
    /// <summary>Above the HUDs.</summary>
    public const int SortOrder = 30;

    public const float NumberSize = 210;

    private static readonly Color Track = new(1, 1, 1, 0.14f);
    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.08f, 0.72f);

    /// <summary>Lays the countdown out under <paramref name="controller"/>; its <see cref="InitialCountdownTimer"/> is wired and returned.</summary>
    public static InitialCountdownTimer Add(SceneObject controller, Color accent)
    {
        var root = controller.CreateChild("CountdownCanvas");
        ContentUi.ScreenCanvas(root, SortOrder);
        var group = root.AddComponent<CanvasGroup>();
        var centre = new Vector2(0.5f);

        ContentUi.Paint(ContentUi.Box(root.Transform, "Backdrop", centre, Vector2.Zero, new Vector2(480)), Backdrop).Texture = ContentUi.Disc("Countdown backdrop");
        var ringTexture = ContentUi.Ring("Countdown ring", thickness: 0.12f);
        ContentUi.Paint(ContentUi.Box(root.Transform, "RingTrack", centre, Vector2.Zero, new Vector2(440)), Track).Texture = ringTexture;
        var ring = ContentUi.Paint(ContentUi.Box(root.Transform, "Ring", centre, Vector2.Zero, new Vector2(440)), accent);
        ring.Texture = ringTexture;
        ring.FillMethod = ImageFillMethod.Radial360;
        var number = ContentUi.Text(ContentUi.Box(root.Transform, "Number", centre, new Vector2(0, 6), new Vector2(440)), "", NumberSize, Color.White, wordWrap: false);

        var sounds = controller.World.GetSystem<RoundSoundBank>();
        return HudLayout.AddWired<InitialCountdownTimer>(root, countdown =>
        {
            countdown.countdownText = number;
            countdown.circularImage = ring;
            countdown.countdownCanvasGroup = group;
            countdown.shortCountdownSound = sounds.CountdownTick;
            countdown.finalCountdownSound = sounds.CountdownGo;
            countdown.sfxMasterGroup = controller.World.GetSystem<GameMixers>().InterfaceUi;
        });
    }
}
