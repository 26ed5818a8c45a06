/*
 * Two kinds of match; Race, being zero, is the default value.
 */
namespace Velkor;

public enum GameType
{
    Race = 0,
    BattleRoyale = 1,
}
