namespace Velkor.Engine.Physics;

/// <summary>Which pairs of the 32 layers collide; every pair collides until told otherwise.</summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _ignored = new uint[Layers.Count];

    /// <summary>True while at least one pair is ignored, so the filter can be skipped otherwise.</summary>
    public bool HasIgnoredPairs { get; private set; }

    public void Ignore(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (ignore)
        {
            _ignored[layerA] |= 1u << layerB;
            _ignored[layerB] |= 1u << layerA;
        }
        else
        {
            _ignored[layerA] &= ~(1u << layerB);
            _ignored[layerB] &= ~(1u << layerA);
        }
        HasIgnoredPairs = Array.Exists(_ignored, m => m != 0);
    }

    public bool IsIgnored(int layerA, int layerB) => (_ignored[layerA] & (1u << layerB)) != 0;

    public bool Collides(int layerA, int layerB) => (_ignored[layerA] & (1u << layerB)) == 0;

    private static void Check(int layer, string name)
    {
        if (layer is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(name, layer, "layer is 0..31");
    }
}
