namespace Velkor.Engine.Rendering;

/// <summary>
/// A one-off draw of a camera into a texture. The camera's pose and settings are those at the
/// time the desktop program serves it (right after the frame that asked); the target is fixed
/// when asked, so the camera may point elsewhere or be switched off at once.
/// </summary>
public sealed class RenderRequest
{
    internal RenderRequest(Camera camera, RenderTexture target, int frame)
    {
        Camera = camera;
        Target = target;
        Frame = frame;
    }

    public Camera Camera { get; }

    public RenderTexture Target { get; }

    /// <summary>The frame in which it was asked for.</summary>
    public int Frame { get; }

    public bool IsDone { get; private set; }

    /// <summary>Raised once, when the renderer (or the headless stand-in) has served it.</summary>
    public event Action<RenderRequest>? Completed;

    /// <summary>Marks it served; called by whoever draws. Completing twice does nothing.</summary>
    public void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Target.MarkRendered();
        var handlers = Completed;
        Completed = null;
        handlers?.Invoke(this);
    }
}
