/*
 * Checks the mapping from engine keys to raylib keys twice: over the whole enum for missing or
 * shared targets, and at chosen keys for the exact target.
 */
using Raylib_cs;
using Velkor.Desktop.Input;
using Velkor.Engine.Input;

namespace Velkor.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

        var mapped = keys.Select(KeyMap.ToRaylib).ToArray();

        // A single Null would still count as distinct, so the check below cannot catch it.
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        Assert.Equal(keys.Length, mapped.Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    public void Ranges_line_up_at_both_ends(Key key, KeyboardKey expected) => Assert.Equal(expected, KeyMap.ToRaylib(key));
}
