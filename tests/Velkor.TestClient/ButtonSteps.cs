using Velkor.Engine.UI;

namespace Velkor.TestClient;

/// <summary>The steps of a driver that uses the game's buttons: each says whether it acted, and waits by saying false.</summary>
public static class ButtonSteps
{
    /// <summary>Presses a button once it can be pressed, waiting a frame before and after.</summary>
    public static IEnumerable<bool> Press(Func<Button?> find)
    {
        yield return false;
        while (find() is not { } button || !button.Press()) yield return false;
        yield return true;
    }

    /// <summary>Waits until <paramref name="condition"/> holds.</summary>
    public static IEnumerable<bool> Until(Func<bool> condition)
    {
        while (!condition()) yield return false;
    }
}
