using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor.Desktop.Scenes;

/// <summary>Asks its object's camera for one picture into its target texture on the first frame.</summary>
[Requires(typeof(Camera))]
public sealed class RenderOnceOnFirstFrame : Behaviour
{
    protected override void OnFirstFrame() => GetComponent<Camera>()!.RenderOnce();
}
