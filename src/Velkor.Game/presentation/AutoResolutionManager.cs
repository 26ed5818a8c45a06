using Velkor.Engine;
using Velkor.Engine.Rendering;

/// <summary>
/// Lowers the 3D picture's resolution on large screens, so its short side stays near 720 pixels
/// with Balanced and 480 with Performant; it follows every preset change and window resize.
/// </summary>
public sealed class AutoResolutionManager : Behaviour
{
    private const int _balancedSettingsRes = 720;
    private const int _lowSettingsRes = 480;

    /// <summary>The lowest scale set, 0.25..1.</summary>
    public float minScaleClamp = 0.5f;

    public bool applyOnAwake = true;

    /// <summary>The render scale that keeps the short side near the preset's target on a screen of this size.</summary>
    public static float ScaleFor(int width, int height, bool isBalanced, float minScale)
    {
        var shortSide = Math.Min(width, height);
        var target = isBalanced ? _balancedSettingsRes : _lowSettingsRes;
        return shortSide <= target ? 1 : Math.Clamp((float)target / shortSide, minScale, 1);
    }

    /// <summary>Sets the scale for the current screen and preset: on the preset in use, or on the buffers when none is.</summary>
    public void ApplyNow()
    {
        var screen = World.GetSystem<RenderSettings>();
        var floor = float.IsFinite(minScaleClamp) ? Math.Clamp(minScaleClamp, 0.25f, 1f) : 0.5f;
        var scale = ScaleFor(screen.ScreenWidth, screen.ScreenHeight, URPAssetSwitcher.IsBalanced, floor);
        var graphics = World.GraphicsSettings();
        if (graphics.Current is { } preset) preset.RenderScale = scale;
        else graphics.ResizeBuffers(scale, scale);
    }

    protected override void OnCreate()
    {
        if (applyOnAwake) ApplyNow();
    }

    protected override void OnEnable()
    {
        URPAssetSwitcher.OnQualityModeChanged += OnQualityModeChanged;
        World.GetSystem<RenderSettings>().ScreenSizeChanged += OnScreenSizeChanged;
    }

    protected override void OnDisable()
    {
        URPAssetSwitcher.OnQualityModeChanged -= OnQualityModeChanged;
        World.GetSystem<RenderSettings>().ScreenSizeChanged -= OnScreenSizeChanged;
    }

    private void OnQualityModeChanged(bool isBalanced) => ApplyNow();

    private void OnScreenSizeChanged(int width, int height) => ApplyNow();
}
