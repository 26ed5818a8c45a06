using Velkor.Bench.Mayhem;

namespace Velkor.Game.Bench;

/// <summary>What one run measured over its window.</summary>
/// <param name="WallSeconds">How long the window took on the wall clock.</param>
/// <param name="GameSeconds">How much game time the window covered.</param>
/// <param name="Collections">Collections of generations 0, 1 and 2 during the window, in the whole process.</param>
/// <param name="OutsideAllocatedPerFrame">Bytes a frame's rivals and in-memory service allocated, on the same thread, between the game's frames.</param>
/// <param name="StreamsPerSecond">State streams the game client received per second of game time.</param>
/// <param name="StreamPayloadBytes">Their mean size as handed to the session: the sections, without any message header.</param>
/// <param name="Link">What the game client's UDP link carried during the window, where it was counted.</param>
/// <param name="Vehicles">Vehicles in the game's registry at the end.</param>
/// <param name="CopyErrors">Metres between each rival's car and its copy in the game at the end.</param>
internal sealed record RunResult(
    string Network,
    FrameRecord Frames,
    double WallSeconds,
    double GameSeconds,
    int[] Collections,
    double OutsideAllocatedPerFrame,
    double StreamsPerSecond,
    double StreamPayloadBytes,
    LinkCount? Link,
    int Vehicles,
    List<float> CopyErrors);
