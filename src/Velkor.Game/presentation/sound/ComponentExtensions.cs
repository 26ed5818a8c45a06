using Velkor.Engine;

namespace VelkorSound;

public static class ComponentExtensions
{
    /// <summary>The object's component of type <typeparamref name="T"/>, or a newly added one.</summary>
    public static T GetOrAddComponent<T>(this SceneObject obj) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }
}
