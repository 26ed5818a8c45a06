namespace Velkor.Engine;

public sealed partial class World
{
    /// <summary>The first component of type <typeparamref name="T"/> in scene order (active objects only unless asked).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in scene order, as a snapshot.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.AddComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first active object with this name, in scene order.</summary>
    public SceneObject? FindObject(string name) => FindObjectWhere(o => o.Name == name);

    /// <summary>The first active object with this tag, in scene order.</summary>
    public SceneObject? FindWithTag(string tag) => FindObjectWhere(o => o.Tag == tag);

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = AllObjects();
        list.RemoveAll(obj => !obj.ActiveInHierarchy || obj.Tag != tag);
        return list;
    }

    /// <summary>Every live object of the world, active or not, in scene order.</summary>
    public List<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        foreach (var root in _roots) Lifecycle.AddPreorder(root, list);
        return list;
    }

    private SceneObject? FindObjectWhere(Func<SceneObject, bool> match)
    {
        foreach (var root in _roots)
        foreach (var obj in Lifecycle.Preorder(root))
            if (obj.ActiveInHierarchy && match(obj)) return obj;
        return null;
    }
}
