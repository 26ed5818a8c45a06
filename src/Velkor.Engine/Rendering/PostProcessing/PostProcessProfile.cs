/*
 * Keeps effects in a list in the order they were added, which is also the order a blend walks
 * them. The generic methods match with a type test, so a base class finds any subclass, while the
 * blend pairs effects through an exact type lookup.
 */
namespace Velkor.Engine.Rendering;

/// <summary>A set of post-processing effects, at most one of each kind.</summary>
public sealed class PostProcessProfile
{
    private readonly List<PostProcessEffect> _effects = [];

    public PostProcessProfile(string name = "Profile") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<PostProcessEffect> Effects => _effects;

    public bool Has<T>() where T : PostProcessEffect => _effects.Exists(e => e is T);

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? effect) where T : PostProcessEffect
    {
        effect = _effects.Find(e => e is T) as T;
        return effect is not null;
    }

    /// <summary>Adds a new effect of kind T; fails when the profile already has one.</summary>
    public T Add<T>(bool overrideAll = false) where T : PostProcessEffect, new()
    {
        if (Has<T>()) throw new InvalidOperationException($"profile '{Name}' already has a {typeof(T).Name}");
        var effect = new T();
        // Without overrides the new effect still turns its kind active in a blend, but moves no
        // setting until one is overridden.
        effect.SetAllOverrides(overrideAll);
        _effects.Add(effect);
        return effect;
    }

    public T GetOrAdd<T>() where T : PostProcessEffect, new() => TryGet<T>(out var found) ? found : Add<T>();

    public bool Remove<T>() where T : PostProcessEffect => _effects.RemoveAll(e => e is T) > 0;

    /// <summary>
    /// Null for a kind the list lacks; the blend then skips that effect.
    /// </summary>
    internal PostProcessEffect? Find(Type kind)
    {
        foreach (var effect in _effects)
            if (effect.GetType() == kind) return effect;
        return null;
    }

    /// <summary>
    /// Makes no duplicate check, so callers add each kind once: Find returns only the first.
    /// </summary>
    internal void AddBlank(PostProcessEffect effect) => _effects.Add(effect);
}
