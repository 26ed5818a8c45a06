using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Physics;
using Velkor.Engine.Rendering;
using Velkor.Engine.Tweening;
using Velkor.Networking;

namespace Velkor;

/// <summary>
/// Dents a vehicle where it crashes and throws sparks where it scrapes, from the contacts this
/// client's own physics reports; nothing is sent. Contact points are queued in the vehicle's own
/// space and worked off two a frame, sparks come from a pool of two, and a vehicle more than
/// 60 m from the local player's does nothing at all.
/// </summary>
public sealed class Vehicle_Damage : NetworkBehaviour, IContactHandler
{
    /// <summary>Seconds a spark takes to die out.</summary>
    public const float smoothOffTime = 0.3f;

    public int MaxDamageQueueCount = 200;

    /// <summary>The visible meshes that dent; each gets its own copy when the component is first enabled.</summary>
    public MeshRenderer[] meshes = [];

    /// <summary>Parts pushed and twisted as a whole.</summary>
    public Transform[] nodes = [];

    public float minVelocity = 1.5f;
    public float damageRadius = 0.33f;
    public float maxDisplacement = 0.184f;
    public float maxVertexFracture;
    public float nodeDamageRadius = 0.34f;
    public float maxNodeRotation = 14;
    public float nodeRotationRate = 10;

    /// <summary>Template of the spark effect; none throws no sparks.</summary>
    public string? sparksPrefab;

    private readonly int _maxContactPoints = 2;
    private readonly float _maxEffectDistance = 60;

    private readonly Queue<Vector3> damageQueue = new();
    private readonly List<ParticleEmitter> _sparksPool = [];
    private readonly List<ContactPoint> _lastContacts = [];
    private readonly Dictionary<ParticleEmitter, Tween> _sparksTweens = [];
    private readonly HashSet<Collider> _selfColliders = [];
    private Mesh[] _ownMeshes = [];
    private Vector3[][]? m_originalMeshes;
    private Vector3[][] _currentMeshes = [];
    private bool[] _dented = [];
    private Vector3[]? m_originalNodePositions;
    private float m_meshDamage;
    private float m_nodeDamage;
    private RigidBody? m_rigidbody;
    private Transform? _vehicleTransform;
    private float _sqrMaxEffectDistance;
    private NetworkView? _photonView;
    private VehicleCollisionController? _vcc;
    private SceneObject? _selfRoot;

    /// <summary>The local player's vehicle, which every vehicle measures its effect distance from.</summary>
    public static Transform? LocalPlayerVehicleTransform { get; private set; }

    /// <summary>Raised when the local player's vehicle is set.</summary>
    public static event Action<Transform>? OnLocalPlayerVehicleChanged;

    public float meshDamage => m_meshDamage;

    public float nodeDamage => m_nodeDamage;

    /// <summary>Contact points waiting to be dented, in the vehicle's own space.</summary>
    public int QueuedPoints => damageQueue.Count;

    internal IReadOnlyList<ParticleEmitter> Sparks => _sparksPool;

    private CrashDeformation.Settings Settings =>
        new(damageRadius, maxDisplacement, maxVertexFracture, nodeDamageRadius, maxNodeRotation, nodeRotationRate);

    private float Speed => m_rigidbody.IsAlive() ? m_rigidbody.Velocity.Length() : 0;

    protected override void OnCreate()
    {
        _vcc = GetComponent<VehicleCollisionController>();
        if (_vcc is null) return;
        _vcc.OnWheelsReady += CollectSelfColliders;
        if (_vcc.AreWheelsReady) CollectSelfColliders();
    }

    protected override void OnDestroyed()
    {
        if (_vcc.IsAlive()) _vcc.OnWheelsReady -= CollectSelfColliders;
    }

    protected override void OnEnable()
    {
        OnLocalPlayerVehicleChanged += FollowLocalVehicle;
        _photonView = View;
        if (_photonView is { IsMine: true })
        {
            _vehicleTransform = Transform;
            LocalPlayerVehicleTransform = Transform;
            HandlerInvoker.Invoke(OnLocalPlayerVehicleChanged, nameof(OnLocalPlayerVehicleChanged), h => ((Action<Transform>)h)(Transform));
        }
        if (LocalPlayerVehicleTransform.IsAlive()) _vehicleTransform = LocalPlayerVehicleTransform;
        _sqrMaxEffectDistance = _maxEffectDistance * _maxEffectDistance;
        m_rigidbody = GetComponent<RigidBody>();
        TakeSnapshots();
        m_meshDamage = 0;
        m_nodeDamage = 0;
        FillSparksPool();
    }

    protected override void OnDisable()
    {
        OnLocalPlayerVehicleChanged -= FollowLocalVehicle;
        m_meshDamage = 0;
        m_nodeDamage = 0;
        foreach (var spark in _sparksPool)
            if (spark.IsAlive()) World.Destroy(spark.Owner);
        _sparksPool.Clear();
        foreach (var fade in _sparksTweens.Values) fade.Kill();
        _sparksTweens.Clear();
    }

    /// <summary>Puts every dented mesh back to its rest shape, near or far; parts stay as they are.</summary>
    public void RestoreMeshes()
    {
        if (m_originalMeshes is null) return;
        for (var i = 0; i < _ownMeshes.Length; i++)
        {
            if (!_dented[i]) continue;
            m_originalMeshes[i].CopyTo(_currentMeshes[i], 0);
            Upload(i);
            _dented[i] = false;
        }
    }

    public void OnContactEnter(Contact contact) => ContactStarted(contact.OtherCollider, contact.RelativeVelocity, contact.Points);

    public void OnContactStay(Contact contact) => ContactGoesOn(contact.OtherCollider, contact.Points);

    public void OnContactExit(Contact contact) => ContactEnded(contact.OtherCollider);

    /// <summary>A contact begins: a hard enough one queues its points for denting; any one places the sparks.</summary>
    internal void ContactStarted(Collider other, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> points)
    {
        if (IsTooFar() || IsSelfCollision(other)) return;
        if (relativeVelocity.Length() >= minVelocity)
        {
            foreach (var point in points)
            {
                if (IsTooFar() || Speed <= minVelocity || damageQueue.Count >= MaxDamageQueueCount) continue;
                damageQueue.Enqueue(Transform.InverseTransformPoint(point.Point));
            }
        }
        TakeContacts(points);
        UpdateSparks();
    }

    /// <summary>A contact lasts another step: the sparks follow it while the vehicle moves, and die out when it slows down.</summary>
    internal void ContactGoesOn(Collider other, IReadOnlyList<ContactPoint> points)
    {
        if (IsTooFar() || IsSelfCollision(other)) return;
        if (Speed < minVelocity)
        {
            FadeOutActiveSparks();
            return;
        }
        TakeContacts(points);
        UpdateSparks();
    }

    internal void ContactEnded(Collider other)
    {
        if (!IsSelfCollision(other)) FadeOutActiveSparks();
    }

    protected override void OnAfterFrame()
    {
        if (IsTooFar()) return;
        for (var i = 0; i < _maxContactPoints && damageQueue.TryDequeue(out var local); i++)
            DamageAt(Transform.TransformPoint(local), m_rigidbody.IsAlive() ? m_rigidbody.Velocity : Vector3.Zero);
    }

    /// <summary>Dents the meshes and the parts at world point <paramref name="point"/> under world velocity <paramref name="velocity"/>.</summary>
    internal void DamageAt(Vector3 point, Vector3 velocity)
    {
        if (m_originalMeshes is null || m_originalNodePositions is null) return;
        var settings = Settings;
        for (var i = 0; i < _ownMeshes.Length; i++)
        {
            var space = meshes[i].Transform;
            var local = space.InverseTransformPoint(point);
            // A mesh the dent cannot reach is left untouched, and so is its copy on the GPU.
            if (!_ownMeshes[i].Bounds.Expand(2 * damageRadius).Contains(local)) continue;
            var (push, moved) = CrashDeformation.DentVertices(_currentMeshes[i], m_originalMeshes[i], local, space.InverseTransformDirection(velocity), settings);
            if (moved == 0) continue;
            Upload(i);
            _dented[i] = true;
            m_meshDamage += push;
        }
        for (var i = 0; i < nodes.Length; i++)
            if (nodes[i].IsAlive()) m_nodeDamage += CrashDeformation.DentNode(nodes[i], m_originalNodePositions[i], point, velocity * 0.5f, settings);
    }

    private void FollowLocalVehicle(Transform vehicle) => _vehicleTransform = vehicle;

    private bool IsTooFar() =>
        _vehicleTransform.IsAlive() && Vector3.DistanceSquared(_vehicleTransform.Position, Transform.Position) > _sqrMaxEffectDistance;

    private bool IsSelfCollision(Collider other) =>
        (_selfRoot is not null && other.Transform.Root.Owner == _selfRoot) || _selfColliders.Contains(other);

    private void CollectSelfColliders()
    {
        _selfRoot = Transform.Root.Owner;
        _selfColliders.Clear();
        foreach (var collider in _selfRoot.GetComponentsInChildren<Collider>(includeInactive: true)) _selfColliders.Add(collider);
    }

    // Taken once, at the first enable: a dented vehicle that is switched off and on keeps its true rest shape.
    private void TakeSnapshots()
    {
        if (m_originalMeshes is not null) return;
        _ownMeshes = new Mesh[meshes.Length];
        m_originalMeshes = new Vector3[meshes.Length][];
        _currentMeshes = new Vector3[meshes.Length][];
        _dented = new bool[meshes.Length];
        for (var i = 0; i < meshes.Length; i++)
        {
            var mesh = meshes[i].Mesh ?? new Mesh();
            mesh.IsDynamic = true;
            _ownMeshes[i] = mesh;
            m_originalMeshes[i] = mesh.Vertices;
            _currentMeshes[i] = mesh.Vertices;
        }
        m_originalNodePositions = [.. nodes.Select(n => n.LocalPosition)];
    }

    private void Upload(int index)
    {
        var mesh = _ownMeshes[index];
        mesh.SetVertices(_currentMeshes[index]);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    private void TakeContacts(IReadOnlyList<ContactPoint> points)
    {
        _lastContacts.Clear();
        for (var i = 0; i < points.Count; i++) _lastContacts.Add(points[i]);
    }

    private void FillSparksPool()
    {
        if (string.IsNullOrEmpty(sparksPrefab)) return;
        for (var i = 0; i < _maxContactPoints; i++)
        {
            if (World.Templates.Instantiate(sparksPrefab, Transform)?.GetComponent<ParticleEmitter>() is not { } spark) return;
            spark.Owner.SetActive(false);
            _sparksPool.Add(spark);
        }
    }

    private void UpdateSparks()
    {
        var shown = Math.Min(_lastContacts.Count, _maxContactPoints);
        var velocity = m_rigidbody.IsAlive() ? m_rigidbody.Velocity : Vector3.Zero;
        for (var i = 0; i < _sparksPool.Count; i++)
        {
            var spark = _sparksPool[i];
            if (i >= shown)
            {
                FadeOut(spark);
                continue;
            }
            CancelFade(spark);
            spark.Loop = true;
            spark.EmissionEnabled = true;
            var contact = _lastContacts[i];
            spark.Transform.SetPositionAndRotation(contact.Point, CrashDeformation.SparkRotation(velocity, contact.Normal));
            if (!spark.Owner.ActiveSelf)
            {
                spark.Owner.SetActive(true);
                // The cycle's opening burst goes out at once: a knock over within one step still sparks.
                spark.Simulate(0);
            }
            if (!spark.IsPlaying) spark.Play();
        }
    }

    private void FadeOutActiveSparks()
    {
        foreach (var spark in _sparksPool)
            if (spark.Owner.ActiveSelf) FadeOut(spark);
    }

    // A spark that is already dying, or out, is left to it: a long scrape schedules nothing new each step.
    private void FadeOut(ParticleEmitter spark)
    {
        if (!spark.Owner.ActiveSelf || _sparksTweens.ContainsKey(spark)) return;
        spark.EmissionEnabled = false;
        spark.Loop = false;
        var fade = Tween.Sequence(World)
            .AppendInterval(smoothOffTime)
            .AppendCallback(() => PutOut(spark))
            .UseUnscaledTime()
            .LinkTo(spark);
        _sparksTweens[spark] = fade;
    }

    private void PutOut(ParticleEmitter spark)
    {
        _sparksTweens.Remove(spark);
        spark.Stop(clear: true);
        spark.Owner.SetActive(false);
        spark.Loop = true;
    }

    private void CancelFade(ParticleEmitter spark)
    {
        if (_sparksTweens.Remove(spark, out var fade)) fade.Kill();
    }
}
