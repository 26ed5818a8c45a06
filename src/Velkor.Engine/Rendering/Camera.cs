using System.Numerics;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Rendering;

/// <summary>
/// A viewpoint the desktop program draws from: its object's position, looking along its forward
/// axis. Screen points are pixels with the origin at the top-left corner and y growing downwards
/// (as the window reports the mouse); their z is the depth in world units along the view.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fieldOfView;
    }

    /// <summary>Distance of the near clip plane; kept above zero and below the far plane.</summary>
    public float NearClip
    {
        get => _near;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the near plane must be a positive distance");
            _near = value;
            if (_far <= _near) _far = _near * 2;
        }
    }

    public float FarClip
    {
        get => _far;
        set
        {
            if (!(value > _near) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"the far plane must lie beyond the near plane ({_near})");
            _far = value;
        }
    }

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public Color SkyTopColor { get; set; } = new(0.32f, 0.52f, 0.85f);

    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.86f, 0.95f);

    /// <summary>Bit per layer (see <see cref="Layers"/>): which objects this camera draws.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Where it draws; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Whether the post-processing volumes apply to this camera's picture.</summary>
    public bool PostProcessing { get; set; } = true;

    public int PixelWidth => TargetTexture?.Width ?? World.GetSystem<RenderSettings>().ScreenWidth;

    public int PixelHeight => TargetTexture?.Height ?? World.GetSystem<RenderSettings>().ScreenHeight;

    public float Aspect => (float)PixelWidth / PixelHeight;

    public bool DrawsLayer(int layer) => (uint)layer < Layers.Count && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to view space: x right, y up, z forward (depth), in world units.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// View to clip space (row vectors, as System.Numerics multiplies): x and y in -1..1 with y up,
    /// depth 0 at the near plane to 1 at the far plane, w = view depth.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(_fieldOfView * Rotations.Deg2Rad * 0.5f);
            var depthScale = _far / (_far - _near);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, depthScale, 1,
                0, 0, -_near * depthScale, 0);
        }
    }

    /// <summary>The pixel a world point lands on; z is its depth (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1) * 0.5f * PixelWidth, (1 - ndcY) * 0.5f * PixelHeight, view.Z);
    }

    /// <summary>The world point at a pixel and a depth (z) along the view.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        Transform.Position + Transform.Rotation.Rotate(ViewDirection(screen.X, screen.Y) * screen.Z);

    /// <summary>The ray through a pixel, starting on the near plane.</summary>
    public CameraRay ScreenPointToRay(Vector2 screen)
    {
        var view = ViewDirection(screen.X, screen.Y);
        var direction = Vector3.Normalize(Transform.Rotation.Rotate(view));
        return new CameraRay(Transform.Position + Transform.Rotation.Rotate(view * _near), direction);
    }

    /// <summary>
    /// Asks for one draw into <see cref="TargetTexture"/>, which is remembered now (the camera may
    /// be pointed elsewhere at once). Without a target it logs a warning and returns null.
    /// </summary>
    public RenderRequest? RenderOnce()
    {
        if (TargetTexture is null)
        {
            Log.Warning($"Camera on '{Owner.Name}' has no target texture to render once into.");
            return null;
        }
        TargetTexture.Create();
        return World.GetSystem<RenderSettings>().Enqueue(this, TargetTexture);
    }

    /// <summary>Takes every setting of another camera (not its pose, not its enabled flag).</summary>
    public void CopyFrom(Camera other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _fieldOfView = other._fieldOfView;
        _near = other._near;
        _far = other._far;
        ClearMode = other.ClearMode;
        BackgroundColor = other.BackgroundColor;
        SkyTopColor = other.SkyTopColor;
        SkyHorizonColor = other.SkyHorizonColor;
        CullingMask = other.CullingMask;
        Depth = other.Depth;
        TargetTexture = other.TargetTexture;
        PostProcessing = other.PostProcessing;
    }

    /// <summary>
    /// The first enabled camera tagged <see cref="Tags.MainCamera"/> on an active object, in scene
    /// order, looked up on every call so a destroyed camera is never returned.
    /// </summary>
    public static Camera? Main(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var camera in world.FindAll<Camera>())
            if (camera.Enabled && camera.IsAlive() && camera.Owner.CompareTag(Tags.MainCamera)) return camera;
        return null;
    }

    /// <summary>Every enabled camera on an active object, in drawing order (depth, then scene order).</summary>
    public static List<Camera> AllByDepth(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cameras = world.FindAll<Camera>();
        cameras.RemoveAll(static c => !c.Enabled || !c.IsAlive());
        // Insertion sort, as it is stable (List.Sort is not) and there are only a few cameras.
        for (var i = 1; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var j = i;
            for (; j > 0 && cameras[j - 1].Depth.CompareTo(camera.Depth) > 0; j--) cameras[j] = cameras[j - 1];
            cameras[j] = camera;
        }
        return cameras;
    }

    private Vector3 ViewDirection(float pixelX, float pixelY)
    {
        var ndcX = pixelX / PixelWidth * 2 - 1;
        var ndcY = 1 - pixelY / PixelHeight * 2;
        var tan = MathF.Tan(_fieldOfView * Rotations.Deg2Rad * 0.5f);
        return new Vector3(ndcX * tan * Aspect, ndcY * tan, 1);
    }
}
