namespace Velkor;

// The camera rig adds the behaviour itself to this class; the bus only needs the kind of shot.
public partial class CinematicCamera
{
    public enum CinematicType
    {
        Starter = 0,
        RaceEnd = 1,
    }
}
