using System.Numerics;
using Velkor;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Rendering;
using Velkor.Engine.UI;

/// <summary>
/// Photographs each garage card's vehicle for its picture: the menu model in its default colour,
/// from the front three-quarters, on a soft backdrop. The models stand in a studio far from
/// anything the menu camera sees and are shown only until their photographs are taken, each time
/// the page is shown (a picture drawn once is not kept while its page is hidden).
/// </summary>
public sealed class VehiclePreviewPictures : Behaviour
{
    public const int PictureWidth = 640;
    public const int PictureHeight = 348;

    /// <summary>One card's vehicle and the image that shows its picture.</summary>
    public struct Picture
    {
        public VehiclePrefabSet? vehicle;
        public RawImage? image;
    }

    public List<Picture> pictures = [];

    /// <summary>Where the studio stands, beyond the menu camera's far plane.</summary>
    public Vector3 studio = new(2000, 0, 0);

    public Color backdropTop = new(0.2f, 0.24f, 0.33f);
    public Color backdropBottom = new(0.07f, 0.08f, 0.12f);

    private static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(-0.78f, 0.3f, 1f));

    private readonly List<Shot> _shots = [];

    private bool _studioBuilt;

    /// <summary>True while photographs asked for have not all been taken.</summary>
    public bool IsTaking => _shots.Exists(s => s.Request is { IsDone: false });

    protected override void OnEnable()
    {
        if (!_studioBuilt) BuildStudio();
        foreach (var shot in _shots)
        {
            var model = shot.Model;
            if (model.IsAlive()) model.SetActive(true);
            shot.Request = shot.Camera.RenderOnce();
            if (shot.Request is null) continue;
            shot.Request.Completed += _ =>
            {
                if (model.IsAlive()) model.SetActive(false);
            };
        }
    }

    private void BuildStudio()
    {
        _studioBuilt = true;
        for (var i = 0; i < pictures.Count; i++)
        {
            if (pictures[i] is not { vehicle: { } vehicle, image: { } image }) continue;
            var spot = studio + new Vector3(i * 40, 0, 0);
            var model = vehicle.menuPrefab.Length > 0 && World.Templates.Contains(vehicle.menuPrefab)
                ? World.Templates.Instantiate(vehicle.menuPrefab, spot, Quaternion.Identity)
                : null;
            if (model is not null) Paint(model, vehicle);
            var texture = new RenderTexture($"Picture {vehicle.vehicleName}", PictureWidth, PictureHeight);
            image.Texture = texture;
            _shots.Add(new Shot(model, Photographer(spot, model, texture)));
        }
    }

    private static void Paint(SceneObject model, VehiclePrefabSet vehicle)
    {
        if (model.GetComponent<VehicleRenderers>() is not { } renderers || vehicle.colorSet.Count == 0) return;
        VehiclePaint.ApplyMenuColor(renderers, vehicle.colorSet.variants![Math.Clamp(vehicle.defaultColorIndex, 0, vehicle.colorSet.Count - 1)]);
    }

    private Camera Photographer(Vector3 spot, SceneObject? model, RenderTexture texture)
    {
        var bounds = new Bounds(spot + new Vector3(0, 0.7f, 0), new Vector3(2, 1.4f, 4.4f));
        if (model is not null)
        {
            var renderers = model.GetComponentsInChildren<MeshRenderer>();
            if (renderers.Count > 0) bounds = renderers.Skip(1).Aggregate(renderers[0].WorldBounds, (b, r) => b.Encapsulate(r.WorldBounds));
        }
        var obj = World.CreateObject($"Picture Camera {texture.Name}");
        var camera = obj.AddComponent<Camera>();
        camera.Enabled = false;
        camera.FieldOfView = 24;
        camera.ClearMode = CameraClearMode.Sky;
        camera.SkyTopColor = backdropTop;
        camera.SkyHorizonColor = backdropBottom;
        camera.TargetTexture = texture;
        var radius = bounds.Extents.Length();
        var distance = radius / MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad / 2) * 0.52f;
        obj.Transform.Position = bounds.Center + ViewDirection * distance;
        obj.Transform.LookAt(bounds.Center - new Vector3(0, bounds.Extents.Y * 0.12f, 0));
        return camera;
    }

    private sealed class Shot(SceneObject? model, Camera camera)
    {
        public SceneObject? Model { get; } = model;

        public Camera Camera { get; } = camera;

        public RenderRequest? Request { get; set; }
    }
}
