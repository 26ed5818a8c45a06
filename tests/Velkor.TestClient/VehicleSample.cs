namespace Velkor.TestClient;

/// <summary>
/// One registered vehicle in a periodic dump: its owner, view, position (the rigid body's, to the
/// millimetre) and hit points. Part of the line format that the end-to-end tests compile in too.
/// </summary>
/// <param name="Hp">Hit points; null where the vehicle keeps none (hit points are off in this mode).</param>
/// <param name="Invulnerable">True while the vehicle is invulnerable; left out otherwise.</param>
public sealed record VehicleSample(int Actor, int View, float X, float Y, float Z, float? Hp = null, bool? Invulnerable = null);
