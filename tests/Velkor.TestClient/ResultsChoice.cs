namespace Velkor.TestClient;

/// <summary>What the client presses on the results screen: the exit at once, or spectate when it is offered and the exit once the round is over.</summary>
public enum ResultsChoice
{
    Exit,
    Spectate,
}
