namespace Velkor.Overlays;

/// <summary>What a point of interest offers right now; the overlay draws each state its own way.</summary>
public enum IconState
{
    /// <summary>Nothing to tell: drawn plainly.</summary>
    Plain,

    /// <summary>Usable now: drawn bright, with a halo.</summary>
    Ready,

    /// <summary>Used and not yet back: drawn greyed and faint.</summary>
    Cooldown,
}
