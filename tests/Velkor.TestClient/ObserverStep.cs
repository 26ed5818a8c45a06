namespace Velkor.TestClient;

/// <summary>A press of one of the observer page's step buttons.</summary>
public enum ObserverStep
{
    Next,
    Previous,
}
