using Velkor.Engine.Logging;

namespace Velkor.Engine.UI;

/// <summary>
/// A UI notification with two listener lists: bindings made by the code that builds a scene
/// (<see cref="Bind"/>), which stay for the object's life, and listeners added at run time
/// (<see cref="AddListener"/>), which the remove calls touch. Invoking runs the bindings first,
/// then the run-time listeners, each in the order added; a listener that throws is logged and
/// the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _bound = [];
    private readonly List<Action> _listeners = [];

    public void Bind(Action action) => _bound.Add(action ?? throw new ArgumentNullException(nameof(action)));

    public void AddListener(Action action) => _listeners.Add(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Removes the last run-time registration of <paramref name="action"/>; bindings stay.</summary>
    public void RemoveListener(Action action)
    {
        var index = _listeners.LastIndexOf(action);
        if (index >= 0) _listeners.RemoveAt(index);
    }

    /// <summary>Removes every run-time listener; bindings stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var action in _bound.ToArray()) Run(action);
        foreach (var action in _listeners.ToArray()) Run(action);
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{e.GetType().Name} in a UI listener: {e.Message}");
        }
    }
}

/// <summary>A <see cref="UIEvent"/> that carries a value (a slider's value, an input's text).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _bound = [];
    private readonly List<Action<T>> _listeners = [];

    public void Bind(Action<T> action) => _bound.Add(action ?? throw new ArgumentNullException(nameof(action)));

    public void AddListener(Action<T> action) => _listeners.Add(action ?? throw new ArgumentNullException(nameof(action)));

    public void RemoveListener(Action<T> action)
    {
        var index = _listeners.LastIndexOf(action);
        if (index >= 0) _listeners.RemoveAt(index);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var action in _bound.ToArray()) Run(action, value);
        foreach (var action in _listeners.ToArray()) Run(action, value);
    }

    private static void Run(Action<T> action, T value)
    {
        try
        {
            action(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{e.GetType().Name} in a UI listener: {e.Message}");
        }
    }
}
