/*
 * Numbers the modes; the vote publishes its winner as one of these ints.
 */
namespace Velkor;

public enum GameMode
{
    None = 0,
    MainMenu = 1,
    Mayhem = 2,
    FaceToFace = 3,
    ColorDash = 4,
    PostMatch = 5,
}
