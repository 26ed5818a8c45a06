using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Rendering;

/// <summary>
/// Per-world drawing state the desktop program reads each frame: the screen size it reports,
/// the ambient light, the sky, and the queue of one-off camera draws.
/// <para>
/// One-off draws: a program that draws sets <see cref="HostServesRenderRequests"/>, takes the
/// queue with <see cref="TakeRenderRequests"/> after each frame and completes each request once
/// drawn. Headless (the default) a request completes at the end of the frame that asked for it.
/// </para>
/// </summary>
public sealed class RenderSettings : WorldSystem
{
    private readonly List<RenderRequest> _requests = [];
    private int _emitterSeeds;

    public int ScreenWidth { get; private set; } = 1920;

    public int ScreenHeight { get; private set; } = 1080;

    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.5f);

    public bool HostServesRenderRequests { get; set; }

    public IReadOnlyList<RenderRequest> PendingRenderRequests => _requests;

    public event Action<int, int>? ScreenSizeChanged;

    /// <summary>Called by the host when the window's drawable size changes.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}x{height} must be positive");
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenSizeChanged?.Invoke(width, height);
    }

    /// <summary>The enabled directional light that lights the scene: the first in scene order.</summary>
    public DirectionalLight? Sun => World.FindAll<DirectionalLight>().Find(l => l.Enabled);

    /// <summary>The scene's sky: the first <see cref="SceneSky"/> on an active object, in scene order, or null.</summary>
    public SceneSky? Sky => World.FindFirst<SceneSky>();

    /// <summary>The gradient <paramref name="camera"/> clears to in <see cref="CameraClearMode.Sky"/>: the scene's sky, else its own.</summary>
    public (Color Top, Color Horizon) SkyOf(Camera camera) => SkyOf(camera, Sky);

    /// <summary>The gradient <paramref name="camera"/> clears to under <paramref name="sceneSky"/> (null: none).</summary>
    public static (Color Top, Color Horizon) SkyOf(Camera camera, SceneSky? sceneSky)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return sceneSky is not null ? (sceneSky.TopColor, sceneSky.HorizonColor) : (camera.SkyTopColor, camera.SkyHorizonColor);
    }

    /// <summary>Hands the waiting one-off draws to the host, in the order they were asked for.</summary>
    public List<RenderRequest> TakeRenderRequests()
    {
        var taken = new List<RenderRequest>(_requests);
        _requests.Clear();
        return taken;
    }

    internal RenderRequest Enqueue(Camera camera, RenderTexture target)
    {
        var request = new RenderRequest(camera, target, World.Time.FrameCount);
        _requests.Add(request);
        if (!HostServesRenderRequests) World.MainThread.Post(_ => CompleteHeadless(request), null);
        return request;
    }

    /// <summary>Seeds for particle emitters that were given none: distinct, in creation order.</summary>
    internal int NextEmitterSeed() => unchecked(++_emitterSeeds * 0x2545F491);

    protected internal override void Shutdown() => _requests.Clear();

    private void CompleteHeadless(RenderRequest request)
    {
        if (HostServesRenderRequests) return;
        _requests.Remove(request);
        request.Complete();
    }
}
