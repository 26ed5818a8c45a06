/*
 * Resolves a received method name to candidate overloads by reflecting over a component's class
 * chain and caching the result per class. The dispatcher runs the first candidate whose arguments
 * bind, so the order built here, derived class before base, decides which overload wins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Velkor.Networking;

/// <summary>The remote-callable methods of a component class by name, found once per class.</summary>
internal static class CallableMethods
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, CallableMethod[]>> Cache = new();

    public static CallableMethod[] Find(Type type, string name) =>
        Cache.GetOrAdd(type, Collect).TryGetValue(name, out var methods) ? methods : [];

    private static IReadOnlyDictionary<string, CallableMethod[]> Collect(Type type)
    {
        // DeclaredOnly makes each level report just its own methods, which also reaches private
        // methods of base classes.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<CallableMethod>();
        var overridden = new HashSet<MethodInfo>();
        // Walk down from the class itself so an override hides the base method it overrides.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(flags))
            {
                // An override without the attribute still counts when the method it overrides is
                // marked.
                if (method.GetCustomAttribute<RemoteCallableAttribute>(inherit: true) is null) continue;
                var definition = method.GetBaseDefinition();
                // An override shares its base definition with the overridden method, while a
                // method hidden by 'new' has its own and stays callable.
                if (!overridden.Add(definition)) continue;
                if (method.IsGenericMethodDefinition || method.GetParameters().Any(p => p.ParameterType.IsByRef)) continue;
                found.Add(new CallableMethod(method));
            }
        }
        return found.GroupBy(m => m.Method.Name, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
    }
}
