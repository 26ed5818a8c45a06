namespace Velkor.Engine.Rendering;

/// <summary>
/// A full-screen effect of a <see cref="PostProcessProfile"/>. An inactive effect contributes
/// nothing. Subclasses list their settings in a fixed order so effects of one kind blend
/// setting by setting.
/// </summary>
public abstract class PostProcessEffect
{
    public bool Active { get; set; } = true;

    /// <summary>The settings, in the same order for every instance of a kind.</summary>
    public abstract IReadOnlyList<EffectParameter> Parameters { get; }

    /// <summary>Switches the override of every setting on or off.</summary>
    public void SetAllOverrides(bool value)
    {
        foreach (var parameter in Parameters) parameter.Override = value;
    }

    /// <summary>Inactive, every setting at its default and not overridden.</summary>
    internal void Reset()
    {
        Active = false;
        var parameters = Parameters;
        for (var i = 0; i < parameters.Count; i++) parameters[i].Reset();
    }

    internal void BlendTowards(PostProcessEffect other, float weight)
    {
        Active = true;
        var mine = Parameters;
        var theirs = other.Parameters;
        for (var i = 0; i < mine.Count; i++)
            if (theirs[i].Override) mine[i].BlendTowards(theirs[i], weight);
    }
}
