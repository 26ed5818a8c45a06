using System.Numerics;
using Velkor.Engine.Rendering;

namespace Velkor;

/// <summary>
/// A small part of a generated car drawn on its own, so that a crash can push and twist it as a
/// whole: its mesh about the part's own middle, where that middle sits on the body, and its finish.
/// </summary>
internal sealed record CarPart(string Name, Mesh Mesh, Vector3 Position, CarPartFinish Finish)
{
    /// <summary>The part drawn by <paramref name="build"/> in the body's space, centred on its own middle.</summary>
    public static CarPart Of(string name, string meshName, CarPartFinish finish, Action<PanelMeshBuilder> build)
    {
        var builder = new PanelMeshBuilder();
        build(builder);
        var middle = builder.Middle;
        return new CarPart(name, builder.Build(meshName, middle), middle, finish);
    }
}

/// <summary>What a car part is made of: dark trim or a glowing lamp.</summary>
internal enum CarPartFinish
{
    Trim,
    Lamp,
}
