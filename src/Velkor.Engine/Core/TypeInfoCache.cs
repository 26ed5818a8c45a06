/*
 * Reads a component class's attributes and step overrides by reflection once and keeps the result
 * for the life of the process, shared by all worlds. Get is the way in; SceneObject.AddComponent
 * uses the result to refuse duplicates and add companions first.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Velkor.Engine;

/// <summary>What the lifecycle needs to know about a component class, computed once per class.</summary>
internal sealed class TypeInfoCache
{
    /// <summary>
    /// Racing threads may each build an entry, but GetOrAdd hands all of them the one that was
    /// stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeInfoCache> Cache = new();

    private TypeInfoCache(Type type)
    {
        Order = type.GetCustomAttribute<LifecycleOrderAttribute>()?.Order ?? 0;
        OnePerObject = type.GetCustomAttribute<OnePerObjectAttribute>() is not null;
        Companions = type.GetCustomAttributes<RequiresAttribute>().SelectMany(a => a.Companions).ToArray();
        foreach (var companion in Companions)
        {
            // Throwing here stores nothing, so each later Get for the class fails again.
            if (!typeof(Component).IsAssignableFrom(companion) || companion.IsAbstract)
                throw new InvalidOperationException($"{type.Name} requires {companion.Name}, which is not a concrete component");
        }
        HasFixedStep = Overrides(type, nameof(Behaviour.OnFixedStep));
        HasFrame = Overrides(type, nameof(Behaviour.OnFrame));
        HasAfterFrame = Overrides(type, nameof(Behaviour.OnAfterFrame));
    }

    public int Order { get; }

    public bool OnePerObject { get; }

    public Type[] Companions { get; }

    public bool HasFixedStep { get; }

    public bool HasFrame { get; }

    public bool HasAfterFrame { get; }

    public static TypeInfoCache Get(Type type) => Cache.GetOrAdd(type, t => new TypeInfoCache(t));

    private static bool Overrides(Type type, string method)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type)) return false;
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Reflection returns the most derived version, so an override inherited from an
        // intermediate class counts as well.
        return info is not null && info.DeclaringType != typeof(Behaviour);
    }
}
