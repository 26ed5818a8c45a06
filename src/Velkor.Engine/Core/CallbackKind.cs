/*
 * Numbers the per-frame callbacks; the values index Behaviour.Slots, which has three entries.
 */
namespace Velkor.Engine;

internal enum CallbackKind
{
    FixedStep = 0,
    Frame = 1,
    AfterFrame = 2,
}
