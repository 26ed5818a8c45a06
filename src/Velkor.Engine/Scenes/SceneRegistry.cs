namespace Velkor.Engine.Scenes;

/// <summary>
/// The named scene builders. A builder places the scene's objects and sets their fields; the
/// lifecycle of what it built starts only after it returns.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_builders.TryAdd(name, build))
            throw new InvalidOperationException($"scene '{name}' is registered twice");
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal bool TryGet(string name, out Action<World> build) => _builders.TryGetValue(name, out build!);
}
