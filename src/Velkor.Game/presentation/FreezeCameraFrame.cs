using System.Collections;
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Audio;
using Velkor.Engine.Rendering;
using Velkor.Engine.Routines;
using Velkor.Engine.UI;
using Velkor.Extensions;

namespace Velkor;

/// <summary>
/// Freezes the picture when the round ends: the main camera is drawn once into a texture and
/// switched off, and a camera of its own far from the arena shows that still on a canvas that
/// fills its view, so the last moment of the round stays behind the results. After a race that
/// every racer finished it waits a while first, so the finish is seen. The main camera is looked
/// up again after the wait: the vehicle, or a detached rig, may be gone by then.
/// </summary>
public sealed class FreezeCameraFrame : Behaviour
{
    public const string FreezeCamName = "FreezeCam";
    public const string FrozenCanvasName = "FrozenCanvas";
    public const string FrozenImageName = "FrozenImage";
    public static readonly Vector3 FreezeCamPosition = new(999, 999, 999);
    private const float SettleSeconds = 0.05f;
    private const float CanvasBeyondNearPlane = 0.05f;

    public float delayedSeconds = 2.8f;

    private bool _delayedCapture;
    private Camera? _mainCam;
    private Camera? _freezeCam;
    private RenderTexture? _frozenRT;

    /// <summary>The camera showing the still, once captured.</summary>
    public Camera? FreezeCam => _freezeCam.IsAlive() ? _freezeCam : null;

    public RenderTexture? FrozenTexture => _frozenRT;

    protected override void OnEnable() => LocalEvents.RoundOver += OnRoundOver;

    protected override void OnDisable() => LocalEvents.RoundOver -= OnRoundOver;

    private void OnRoundOver()
    {
        var mode = GameModeManager.CurrentSceneMode?.modeType ?? GameMode.None;
        _delayedCapture = mode.TryGetRacePassKeys(out _, out _)
            && PlayerStatusManager.Instance is { } status && !status.HasUnpassedPlayers(mode);
        _mainCam = World.MainCamera();
        if (_mainCam is null) return;
        StartRoutine(Capture(_delayedCapture ? delayedSeconds : 0));
    }

    private IEnumerator Capture(float delay)
    {
        if (delay > 0) yield return Wait.RealSeconds(delay);
        yield return Wait.Seconds(SettleSeconds);
        yield return Wait.EndOfFrame;
        // Whatever shows now is what the player last saw; with no camera left there is nothing to keep.
        if (!_mainCam.IsAlive() || !_mainCam.IsActiveAndEnabled) _mainCam = World.MainCamera();
        if (_mainCam is null) yield break;

        _mainCam.PostProcessing = false;
        _frozenRT = new RenderTexture("Frozen Frame", _mainCam.PixelWidth, _mainCam.PixelHeight, hdr: true, depthBits: 24, dynamicScaling: false);
        var previousTarget = _mainCam.TargetTexture;
        _mainCam.TargetTexture = _frozenRT;
        _mainCam.RenderOnce();
        _mainCam.TargetTexture = previousTarget;
        _mainCam.Enabled = false;
        // The still is heard from where it is seen, and stays heard when the rig it came from goes.
        if (_mainCam.GetComponent<AudioListener>() is { } listener) listener.Enabled = false;

        _freezeCam = BuildFreezeCamera(_mainCam);
        BuildFrozenCanvas(_freezeCam, _frozenRT);
        LocalEvents.RaiseCaptureFinished();
    }

    private Camera BuildFreezeCamera(Camera main)
    {
        var obj = World.CreateObject(FreezeCamName);
        // The view now: an arena's fallback camera sees it as another camera on and stays off.
        obj.Tag = Tags.MainCamera;
        obj.Transform.Position = FreezeCamPosition;
        obj.Transform.Rotation = Quaternion.Identity;
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<AudioListener>();
        camera.CopyFrom(main);
        camera.PostProcessing = true;
        camera.CullingMask = 1 << Layers.UI;
        camera.ClearMode = CameraClearMode.SolidColor;
        camera.BackgroundColor = new Engine.Mathematics.Color(0, 0, 0, 1);
        return camera;
    }

    private static void BuildFrozenCanvas(Camera camera, RenderTexture still)
    {
        var canvasObj = camera.Owner.CreateChild(FrozenCanvasName);
        canvasObj.Layer = Layers.UI;
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.EventCamera = camera;
        canvasObj.AddComponent<CanvasScaler>();
        var distance = camera.NearClip + CanvasBeyondNearPlane;
        canvasObj.Transform.LocalPosition = new Vector3(0, 0, distance);
        var height = 2 * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360);
        canvas.RectTransform.SizeDelta = new Vector2(height * camera.Aspect, height);

        var imageObj = canvasObj.CreateChild(FrozenImageName);
        imageObj.Layer = Layers.UI;
        var image = imageObj.AddComponent<RawImage>();
        image.Texture = still;
        var rect = imageObj.GetComponent<RectTransform>()!;
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>Gives the view back to the main camera and removes the still.</summary>
    public void Unfreeze()
    {
        if (_mainCam.IsAlive())
        {
            _mainCam.Enabled = true;
            if (_mainCam.GetComponent<AudioListener>() is { } listener) listener.Enabled = true;
        }
        if (_freezeCam.IsAlive()) World.Destroy(_freezeCam.Owner);
        _freezeCam = null;
        _frozenRT?.Release();
        _frozenRT = null;
        if (World.FindObject(FrozenCanvasName) is { } canvas) World.Destroy(canvas);
    }
}
