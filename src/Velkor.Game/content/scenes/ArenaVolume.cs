using System.Numerics;
using Velkor.Engine;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// Each arena's global post-processing volume: a colour grade of its own (warm desert for
/// Mayhem, crisp blue for FaceToFace, violet dusk for ColorDash) that every camera of the arena
/// shows (cameras have post-processing on unless a graphics preset turns it off), and the <see cref="GameVolumeManager"/> that plays the blur,
/// the death vignette and the flash on it.
/// </summary>
public static class ArenaVolume
{
    public const string ObjectName = "Global Volume";

    /// <summary>A grade: colour gain, gamma and midtones, each neutral at (1, 1, 1, 0).</summary>
    public sealed record Grade(string Name, Vector4 Gain, Vector4 Gamma, Vector4 Midtones);

    // Gentle on purpose: a grey stays grey (ColorDash's warning tiles are told apart by it).
    public static readonly Grade Mayhem = new("Mayhem Grade", new(1.04f, 1.0f, 0.96f, 0), new(1.0f, 1.0f, 1.0f, 0.03f), new(1.02f, 1.0f, 0.98f, 0));
    public static readonly Grade FaceToFace = new("FaceToFace Grade", new(0.98f, 1.0f, 1.03f, 0), new(1.0f, 1.0f, 1.0f, 0.03f), new(1.0f, 1.0f, 1.02f, 0));
    public static readonly Grade ColorDash = new("ColorDash Grade", new(1.02f, 1.0f, 1.04f, 0), new(1.0f, 1.0f, 1.0f, 0.02f), new(1.0f, 1.0f, 1.02f, 0));

    /// <summary>The volume with its own profile, and its manager.</summary>
    public static GameVolumeManager Add(World world, Grade grade)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(grade);
        var obj = world.CreateObject(ObjectName);
        var volume = obj.AddComponent<PostProcessVolume>();
        volume.IsGlobal = true;
        volume.Profile = new PostProcessProfile(grade.Name);
        var lgg = volume.Profile.Add<LiftGammaGain>();
        lgg.Gain.Set(grade.Gain);
        lgg.Gamma.Set(grade.Gamma);
        volume.Profile.Add<ShadowsMidtonesHighlights>().Midtones.Set(grade.Midtones);
        return obj.AddComponent<GameVolumeManager>();
    }
}

