namespace Velkor.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ConstantScale"/> pixels, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions as the screen grows or shrinks.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets a screen-space canvas's scale factor from the screen size. With screen size scaling the
/// factor blends, on a logarithmic scale, the width ratio (match 0) and the height ratio
/// (match 1) to the reference resolution, so UI laid out at the reference keeps its proportions.
/// </summary>
[OnePerObject]
[Requires(typeof(Canvas))]
public sealed class CanvasScaler : Behaviour
{
    private float _match;
    private float _constantScale = 1;

    private CanvasScaleMode _mode = CanvasScaleMode.ScaleWithScreenSize;
    private System.Numerics.Vector2 _reference = new(1920, 1080);

    public CanvasScaleMode ScaleMode
    {
        get => _mode;
        set { _mode = value; Refit(); }
    }

    public System.Numerics.Vector2 ReferenceResolution
    {
        get => _reference;
        set { _reference = value; Refit(); }
    }

    /// <summary>0 follows the screen width, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Math.Clamp(value, 0f, 1f); Refit(); }
    }

    public float ConstantScale
    {
        get => _constantScale;
        set
        {
            _constantScale = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "scale must be positive");
            Refit();
        }
    }

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return _constantScale;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1;
        var logWidth = Math.Log2(screenWidth / (double)reference.X);
        var logHeight = Math.Log2(screenHeight / (double)reference.Y);
        return (float)Math.Pow(2, logWidth + (logHeight - logWidth) * _match);
    }

    protected internal override void OnEnable() => Refit();

    protected internal override void OnDisable() => Refit();

    private void Refit() => GetComponent<Canvas>()?.FitToScreen();
}
