using Velkor.Engine;

namespace Velkor.Extensions;

public static class GetOrAddExtensions
{
    /// <summary>The object's component of type <typeparamref name="T"/>, or a new one handed to <paramref name="setUp"/> first.</summary>
    public static T GetOrAdd<T>(this SceneObject obj, Action<T> setUp) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(setUp);
        if (obj.GetComponent<T>() is { } existing) return existing;
        var added = obj.AddComponent<T>();
        setUp(added);
        return added;
    }
}
