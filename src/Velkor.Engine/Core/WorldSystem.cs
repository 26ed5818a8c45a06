namespace Velkor.Engine;

/// <summary>
/// A subsystem that takes part in a world's frame (input, network, physics, tweens, rendering).
/// Systems are created on first use through <see cref="World.GetSystem{T}"/> and called in
/// ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    protected internal virtual void OnAttached()
    {
    }

    protected internal virtual void PollInput()
    {
    }

    protected internal virtual void PumpNetwork()
    {
    }

    /// <summary>After each fixed step's callbacks; physics steps here and raises contacts.</summary>
    protected internal virtual void FixedStep(float deltaTime)
    {
    }

    /// <summary>After routines resume; tweens advance here.</summary>
    protected internal virtual void Animate()
    {
    }

    protected internal virtual void Render()
    {
    }

    protected internal virtual void SendNetwork()
    {
    }

    /// <summary>After a new scene is built and started, before the scene-loaded notification.</summary>
    protected internal virtual void SceneStarted(string sceneName)
    {
    }

    protected internal virtual void Shutdown()
    {
    }
}
