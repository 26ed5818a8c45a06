using Velkor.Engine;
using Velkor.Engine.Time;

namespace Velkor.Game.Tests.Rounds;

/// <summary>
/// A mode HUD laid out by its content builder on a controller object, in a world without a
/// network (shared time stands at 0), stepped by hand. Tear-down checks that the HUD left no
/// handler on the static events.
/// </summary>
internal sealed class HudRig<THud> : IDisposable where THud : ModeHud
{
    public const double Frame = 0.02;

    public HudRig(Func<SceneObject, THud> add, Action<THud>? configure = null)
    {
        Controller = World.CreateObject("ModeController");
        Controller.SetActive(false);
        Hud = add(Controller);
        configure?.Invoke(Hud);
        Controller.SetActive(true);
        World.Step(Frame);
    }

    public World World { get; } = new(new ManualTimeSource());

    public SceneObject Controller { get; }

    public THud Hud { get; }

    /// <summary>Frames of <see cref="Frame"/> seconds for about <paramref name="seconds"/>.</summary>
    public void Run(double seconds) => World.Step(Frame, (int)Math.Round(seconds / Frame));

    /// <summary>A plain object for one of the HUD's designer-set groups.</summary>
    public SceneObject Element(string name) => World.CreateObject(name);

    public void Dispose()
    {
        World.Dispose();
        RoundStatics.AssertNoHandlers();
    }
}
