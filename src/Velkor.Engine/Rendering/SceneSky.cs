using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Rendering;

/// <summary>
/// The sky of the scene it sits in: every camera that clears to the sky draws this gradient, so
/// the cameras a scene gains later (a vehicle's rig, a spectator's view) show the same sky as
/// the one it was built with. It goes with its scene; without one a camera shows its own.
/// </summary>
public sealed class SceneSky : Behaviour
{
    public Color TopColor { get; set; } = new(0.32f, 0.52f, 0.85f);

    public Color HorizonColor { get; set; } = new(0.78f, 0.86f, 0.95f);
}
