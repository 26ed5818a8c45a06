namespace Velkor.Engine.Templates;

/// <summary>A dormant copy of a template: its components can be read, but it never runs.</summary>
public sealed class Prototype
{
    internal Prototype(string name, SceneObject root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }

    public SceneObject Root { get; }

    public T? GetComponent<T>() where T : class => Root.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => Root.GetComponentInChildren<T>(includeInactive: true);
}
