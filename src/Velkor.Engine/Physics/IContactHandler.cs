namespace Velkor.Engine.Physics;

/// <summary>
/// Implemented by behaviours that want contact callbacks. They are raised after each physics
/// step to behaviours on a body's object and on the colliders' own objects, per pair of solid
/// colliders: enter in the step the pair starts touching, stay in each later step while it
/// touches (not while both bodies sleep), exit in the step it stops.
/// </summary>
public interface IContactHandler
{
    void OnContactEnter(Contact contact)
    {
    }

    void OnContactStay(Contact contact)
    {
    }

    void OnContactExit(Contact contact)
    {
    }
}
