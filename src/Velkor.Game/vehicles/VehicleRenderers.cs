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
}
