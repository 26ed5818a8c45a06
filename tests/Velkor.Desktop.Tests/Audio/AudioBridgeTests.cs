/*
 * Checks that an engine pan p becomes (1 - p) / 2, so 0.5 gives 0.25, and that -3 is clamped to 1.
 */
using Velkor.Desktop.Audio;

namespace Velkor.Desktop.Tests.Audio;

public class AudioBridgeTests
{
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(-3f, 1f)]
    public void Engine_pan_becomes_raylibs_left_high_pan(float pan, float expected) =>
        Assert.Equal(expected, AudioBridge.ToRaylibPan(pan), 1e-6f);
}
