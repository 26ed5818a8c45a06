using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>The renderers of a vehicle model that colour, blink and wreck work on; data only.</summary>
public sealed class VehicleRenderers : Behaviour
{
    public MeshRenderer[] wheelRenderers = [];

    public MeshRenderer? bodyRenderer;

    public MeshRenderer? spoilerRenderer;

    public MeshRenderer? bodyVinylsRenderer;

    public MeshRenderer? topLights;

    public MeshRenderer? frontBumper;

    public MeshRenderer? shadowRenderer;

    /// <summary>The other small parts drawn on their own (rear bumper, mirrors, tail lamps); they blink with the rest.</summary>
    public MeshRenderer[] partRenderers = [];
}
