namespace Velkor.Engine;

/// <summary>
/// Orders a class's creation and enable (and its per-frame callbacks) relative to other classes:
/// lower runs first; classes without the attribute have order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class LifecycleOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
