using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Logging;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Physics;
using Velkor.Engine.Randomness;
using Velkor.Engine.Rendering;
using Velkor.Engine.Routines;

/// <summary>
/// The ColorDash floor: a grid of hexagonal tiles, each painted in one of the colour levels.
/// Every client lays the same grid from the layout seed alone (a spatial hash of row, column and
/// seed), with no network traffic. Tiles are kept in per-level pools between rebuilds. At a
/// warning every tile of the other levels blinks and is then flung away with physics, so the
/// players standing on it fall; the fling is local physics on each client.
/// </summary>
public sealed class HexagonMatrixManager : Behaviour
{
    public const string ContainerName = "HexagonMatrixContainer";
    public const string PoolRootName = "HexagonPool";
    public const float SQRT3_OVER_2 = 0.8660254f;

    private const float BlinkHalfPeriodSeconds = 0.5f;

    /// <summary>One colour level: the tiles' material, the colour's display name and the colour the HUD announces it in.</summary>
    public struct HexagonPreview
    {
        public Material? hexagonMaterial;
        public string? materialName;
        public Color hexagonUIMaterial;
    }

    public enum HexDiversityLevel
    {
        Level1 = 1,
        Level2 = 2,
        Level3 = 3,
        Level4 = 4,
        Level5 = 5,
        Level6 = 6,
        Level7 = 7,
        Level8 = 8,
        Level9 = 9,
        Level10 = 10,
    }

    /// <summary>The tile template's name: mesh, collider, renderers and a rigid body that is kinematic in the template.</summary>
    public string? hexagonPrefab;
    public Transform? matrixCenterPivot;
    public Transform? matrixContainer;
    public Material? warningMaterial;
    public HexagonPreview[] diversityLevels = [];
    public int matrixWidth = 6;
    public int matrixHeight = 6;
    public float hexagonOffset = 2;
    public int defaultDiversity = 1;
    public bool autoGenerateOnAwake;
    internal float _upwardForce = 380;
    internal ForceMode _upwardForceMode = ForceMode.Impulse;
    internal Vector2 _lateralImpulseRange = new(15, 70);
    internal Vector2 _torqueImpulseRange = new(55, 195);
    internal bool _useExplosion = true;
    internal float _explosionRadius = 3;
    internal float _explosionUpwardsModifier = 0.25f;

    private readonly Dictionary<int, Stack<SceneObject>> _pool = [];
    private Transform? _container;
    private Transform? _poolRoot;
    private int _currentDiversity = 1;
    private Routine? _blinkRoutine;
    private int _layoutSeed;

    /// <summary>The number of colours of the current grid.</summary>
    public int CurrentDiversity => _currentDiversity;

    /// <summary>The parent of the laid tiles.</summary>
    public Transform Container
    {
        get
        {
            if (!_container.IsAlive()) EnsureContainer();
            return _container!;
        }
    }

    private Transform Pivot => matrixCenterPivot.IsAlive() ? matrixCenterPivot : Transform;

    protected override void OnCreate()
    {
        EnsureContainer();
        EnsurePoolRoot();
        if (autoGenerateOnAwake) GenerateMatrix(defaultDiversity);
    }

    public void SetLayoutSeed(int seed) => _layoutSeed = seed;

    public void GenerateMatrix(HexDiversityLevel diversityLevel) => GenerateMatrix((int)diversityLevel);

    /// <summary>Builds the grid from scratch: whatever lies under the container is destroyed (at the end of the frame).</summary>
    public void GenerateMatrix(int diversity)
    {
        if (!CanBuild()) return;
        EnsureContainer();
        var container = _container!;
        container.SetPositionAndRotation(Pivot.Position, Pivot.Rotation);
        ClearChildren(container);
        foreach (var (r, c, level, material, place) in PaintedCells(diversity, (row, column) => $"пропускаю ячейку r{row} c{column}."))
        {
            if (World.Templates.Instantiate(hexagonPrefab!, container) is not { } tile) continue;
            tile.Transform.LocalPosition = place;
            tile.Transform.LocalRotation = Quaternion.Identity;
            SetKinematicAndReset(tile, true);
            tile.Name = TileName(level, r, c);
            var hex = HexOf(tile);
            hex.DiversityIndex = level;
            hex.ApplyLevelMaterial(material, true);
        }
    }

    public void RebuildMatrixWithPooling(HexDiversityLevel diversityLevel) => RebuildMatrixWithPooling((int)diversityLevel);

    /// <summary>Pools every tile (flung ones too) and lays the grid again, reusing pooled tiles of each level for that level.</summary>
    public void RebuildMatrixWithPooling(int diversity)
    {
        if (!CanBuild()) return;
        EnsureContainer();
        EnsurePoolRoot();
        StopBlink();
        RestoreAllMaterialsUnderContainer();
        ReturnAllChildrenToPool();
        var container = _container!;
        container.SetPositionAndRotation(Pivot.Position, Pivot.Rotation);
        foreach (var (r, c, level, material, place) in PaintedCells(diversity, (_, _) => "клетка пропущена."))
        {
            var tile = SpawnFromPool(level) ?? World.Templates.Instantiate(hexagonPrefab!, Vector3.Zero, Quaternion.Identity);
            if (tile is null) continue;
            var hex = HexOf(tile);
            hex.DiversityIndex = level;
            hex.ApplyLevelMaterial(material, true);
            tile.Transform.SetParent(container, keepWorldPose: false);
            tile.Transform.LocalPosition = place;
            tile.Transform.LocalRotation = Quaternion.Identity;
            tile.Name = TileName(level, r, c);
            tile.SetActive(true);
        }
    }

    public void ClearMatrix()
    {
        EnsureContainer();
        ClearChildren(_container!);
    }

    public void DeactivateMatrix()
    {
        StopBlink();
        RestoreAllMaterialsUnderContainer();
        ReturnAllChildrenToPool();
    }

    /// <summary>The warning with a level drawn from the engine's global generator.</summary>
    public void PingPongOthersThenDeactivate(float deactivateAfterSeconds)
    {
        if (_currentDiversity <= 0) _currentDiversity = Math.Max(1, defaultDiversity);
        PingPongOthersThenDeactivate(deactivateAfterSeconds, SeededRandom.Range(0, _currentDiversity));
    }

    /// <summary>Every laid tile whose level is not <paramref name="chosenIndex"/> blinks, then is flung away.</summary>
    public void PingPongOthersThenDeactivate(float deactivateAfterSeconds, int chosenIndex)
    {
        if (warningMaterial is null)
        {
            Log.Error("[HexagonMatrixManager] warningMaterial не задан.");
            return;
        }
        StopBlink();
        RestoreAllMaterialsUnderContainer();
        var chosen = Math.Clamp(chosenIndex, 0, Math.Max(0, _currentDiversity - 1));
        var victims = Container.Owner.GetComponentsInChildren<HexInstance>(includeInactive: true)
            .Where(h => h.IsAlive() && h.Owner.ActiveInHierarchy && h.DiversityIndex != chosen)
            .ToList();
        if (victims.Count == 0) return;
        _blinkRoutine = StartRoutine(BlinkAndDeactivateRoutine(victims, deactivateAfterSeconds, BlinkHalfPeriodSeconds));
    }

    /// <summary>The display name and HUD colour of a level; false (no name, white) when there is no such level or it has no material.</summary>
    public bool TryGetLevelInfo(int index, [NotNullWhen(true)] out string? materialName, out Color color)
    {
        materialName = null;
        color = Color.White;
        if (diversityLevels.Length == 0) return false;
        var level = diversityLevels[Math.Clamp(index, 0, diversityLevels.Length - 1)];
        if (level.hexagonMaterial is null) return false;
        materialName = DisplayName(level);
        color = level.hexagonUIMaterial;
        return true;
    }

    /// <summary>
    /// The grid's local tile places, row-major: odd rows shifted by half a tile, rows
    /// <paramref name="offset"/> × √3/2 apart, then centred on their mean. Single precision throughout,
    /// summed in list order, so every client computes the same places.
    /// </summary>
    internal static List<Vector3> LayoutPositions(int rows, int cols, float offset)
    {
        var positions = new List<Vector3>(rows * cols);
        var sum = Vector3.Zero;
        for (var i = 0; i < rows; i++)
        for (var j = 0; j < cols; j++)
        {
            var x = (i % 2 == 1 ? offset * 0.5f : 0f) + offset * j;
            var z = offset * SQRT3_OVER_2 * i;
            var p = new Vector3(x, 0, z);
            positions.Add(p);
            sum += p;
        }
        if (positions.Count == 0) return positions;
        var mean = sum / positions.Count;
        for (var n = 0; n < positions.Count; n++) positions[n] -= mean;
        return positions;
    }

    /// <summary>
    /// The colour level of a cell: a spatial hash of row, column and seed, taken to its magnitude
    /// modulo <paramref name="diversity"/>. The magnitude is taken in 64 bits, so the one hash with
    /// no 32-bit absolute value (−2147483648) maps like any other (to 2147483648 mod k) on every client.
    /// </summary>
    internal static int LevelOf(int row, int column, int diversity, int layoutSeed)
    {
        if (diversity == 1) return 0;
        var h = unchecked(row * 73856093 ^ column * 19349663 ^ layoutSeed * 83492791);
        return (int)(Math.Abs((long)h) % diversity);
    }

    /// <summary>
    /// A build's cells in list order with their levels, their levels' materials and their places,
    /// the build's number of colours stored first. A level without a material is warned of (the
    /// warning ending in <paramref name="skipped"/>'s words for the row and column) and its cell left out.
    /// </summary>
    private List<(int Row, int Column, int Level, Material Material, Vector3 Place)> PaintedCells(int diversity, Func<int, int, string> skipped)
    {
        var (rows, cols) = Size();
        var positions = BuildLocalPositions(rows, cols);
        _currentDiversity = ClampDiversity(diversity);
        var cells = new List<(int, int, int, Material, Vector3)>(positions.Count);
        for (var n = 0; n < positions.Count; n++)
        {
            int r = n / cols, c = n % cols;
            var level = PickPrefabIndexDistributed(r, c, _currentDiversity);
            if (diversityLevels[level].hexagonMaterial is { } material) cells.Add((r, c, level, material, positions[n]));
            else Log.Warning($"[HexagonMatrixManager] diversityLevels[{level}].hexagonMaterial = null, {skipped(r, c)}");
        }
        return cells;
    }

    private int PickPrefabIndexDistributed(int r, int c, int k) => LevelOf(r, c, k, _layoutSeed);

    private List<Vector3> BuildLocalPositions(int rows, int cols) => LayoutPositions(rows, cols, hexagonOffset);

    private (int Rows, int Cols) Size() => (Math.Max(1, matrixWidth), Math.Max(1, matrixHeight));

    private int ClampDiversity(int diversity) => Math.Min(Math.Max(diversity, 1), diversityLevels.Length);

    private bool CanBuild()
    {
        if (string.IsNullOrEmpty(hexagonPrefab))
        {
            Log.Error("[HexagonMatrixManager] hexagonPrefab не задан.");
            return false;
        }
        if (diversityLevels.Length == 0 || diversityLevels[0].hexagonMaterial is null)
        {
            Log.Error("[HexagonMatrixManager] diversityLevels пуст или не задан материал для первого элемента.");
            return false;
        }
        return true;
    }

    private string TileName(int level, int r, int c) => $"{DisplayName(diversityLevels[level])}_r{r}_c{c}";

    private static string DisplayName(HexagonPreview level) =>
        string.IsNullOrEmpty(level.materialName) ? level.hexagonMaterial?.Name ?? "" : level.materialName;

    private static HexInstance HexOf(SceneObject tile) => tile.GetComponent<HexInstance>() ?? tile.AddComponent<HexInstance>();

    private void EnsureContainer()
    {
        if (_container.IsAlive()) return;
        if (matrixContainer.IsAlive())
        {
            if (matrixContainer.Owner.Name != ContainerName) matrixContainer.Owner.Name = ContainerName;
            _container = matrixContainer;
            return;
        }
        _container = Transform.Find(ContainerName) ?? World.FindObject(ContainerName)?.Transform ?? Owner.CreateChild(ContainerName).Transform;
    }

    private void EnsurePoolRoot()
    {
        if (_poolRoot.IsAlive()) return;
        _poolRoot = Transform.Find(PoolRootName) ?? Owner.CreateChild(PoolRootName).Transform;
    }

    private void ClearChildren(Transform parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--) World.Destroy(parent.GetChild(i).Owner);
    }

    private static void SetKinematicAndReset(SceneObject tile, bool isKinematic)
    {
        if ((tile.GetComponent<RigidBody>() ?? tile.GetComponentInChildren<RigidBody>(includeInactive: true)) is not { } body) return;
        if (isKinematic && !body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        body.IsKinematic = isKinematic;
    }

    private void ReturnAllChildrenToPool()
    {
        if (!_container.IsAlive()) return;
        foreach (var hex in _container.Owner.GetComponentsInChildren<HexInstance>(includeInactive: true))
        {
            if (!hex.IsAlive()) continue;
            hex.RestoreOriginal();
            var key = diversityLevels.Length == 0 ? 0 : Math.Clamp(hex.DiversityIndex, 0, diversityLevels.Length - 1);
            if (!_pool.TryGetValue(key, out var stack)) _pool[key] = stack = new Stack<SceneObject>(8);
            var tile = hex.Owner;
            SetKinematicAndReset(tile, true);
            tile.SetActive(false);
            tile.Transform.SetParent(_poolRoot, keepWorldPose: false);
            stack.Push(tile);
        }
    }

    private SceneObject? SpawnFromPool(int levelIndex)
    {
        if (!_pool.TryGetValue(levelIndex, out var stack)) return null;
        while (stack.TryPop(out var tile))
        {
            // A pooled tile destroyed meanwhile (by whatever destroys scene objects) is dropped.
            if (!tile.IsAlive()) continue;
            HexOf(tile).DiversityIndex = levelIndex;
            return tile;
        }
        return null;
    }

    private void RestoreAllMaterialsUnderContainer()
    {
        if (!_container.IsAlive()) return;
        foreach (var hex in _container.Owner.GetComponentsInChildren<HexInstance>(includeInactive: true)) hex.RestoreOriginal();
    }

    private void StopBlink()
    {
        StopRoutine(_blinkRoutine);
        _blinkRoutine = null;
    }

    private IEnumerator BlinkAndDeactivateRoutine(List<HexInstance> victims, float totalDuration, float halfPeriodSeconds)
    {
        foreach (var hex in victims) hex.CacheOriginalsIfNeeded();
        var on = false;
        var remaining = Math.Max(0, totalDuration);
        while (remaining > 0)
        {
            on = !on;
            foreach (var hex in victims)
            {
                if (!hex.IsAlive()) continue;
                if (on) hex.ApplyWarning(warningMaterial);
                else hex.RestoreOriginal();
            }
            var step = Math.Min(halfPeriodSeconds, remaining);
            yield return Wait.Seconds(step);
            remaining -= step;
        }
        foreach (var hex in victims)
            if (hex.IsAlive()) hex.RestoreOriginal();
        foreach (var hex in victims) Fling(hex);
    }

    private void Fling(HexInstance hex)
    {
        if (!hex.IsAlive()) return;
        var tile = hex.Owner;
        if ((tile.GetComponent<RigidBody>() ?? tile.GetComponentInChildren<RigidBody>(includeInactive: true)) is not { } body)
        {
            Log.Warning("[HexagonMatrixManager] На объекте '" + tile.Name + "' не найден Rigidbody. Пропускаю физику.");
            return;
        }
        body.IsKinematic = false;
        var velocity = body.Velocity;
        if (velocity.Y < 0) body.Velocity = velocity with { Y = 0 };
        body.AddForce(Vector3.UnitY * _upwardForce, _upwardForceMode);
        if (_useExplosion)
        {
            var size = SeededRandom.Range(_lateralImpulseRange.X, _lateralImpulseRange.Y);
            body.AddExplosionForce(size, Container.Position, _explosionRadius, _explosionUpwardsModifier, _upwardForceMode);
        }
        else
        {
            var direction = SeededRandom.OnUnitSphere with { Y = 0 };
            if (direction.X * direction.X + direction.Z * direction.Z < 0.0001f) direction = Vector3.UnitX;
            direction = direction.Length() > 0.00001f ? Vector3.Normalize(direction) : Vector3.Zero;
            body.AddForce(direction * SeededRandom.Range(_lateralImpulseRange.X, _lateralImpulseRange.Y), _upwardForceMode);
        }
        var axis = SeededRandom.OnUnitSphere;
        body.AddTorque(axis * SeededRandom.Range(_torqueImpulseRange.X, _torqueImpulseRange.Y), _upwardForceMode);
    }
}
