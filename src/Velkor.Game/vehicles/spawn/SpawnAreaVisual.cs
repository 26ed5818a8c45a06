using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Mathematics;

/// <summary>
/// Marks a rectangular spawn area for whoever lays out an arena; the game reads none of it.
/// </summary>
public sealed class SpawnAreaVisual : Behaviour
{
    private Vector2 size = new(3.6f, 6.6f);

    public Vector3 localOffset = Vector3.Zero;
    public Color fillColor = new(1, 0, 0.33333334f, 0.078431375f);
    public Color outlineColor = new(1, 0, 0.33333334f, 1);
    public bool drawWhenNotSelected = true;
    public bool drawInPlayMode;
    public bool autoSnapToSurface = true;
    public float surfaceOffset = 0.5f;
    public float castRadius = 0.05f;
    public float castUp = 5;
    public float castDown = 50;
    public int groundMask = Layers.Everything;

    public Vector2 Size
    {
        get => size;
        set => size = value;
    }
}
