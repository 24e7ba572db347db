namespace Herdfield.Engine.Physics;

/// <summary>
/// A component that hears its object's collider touch another one. Pairs that no component on
/// either side hears are never tracked, which keeps crowds of pets cheap.
/// </summary>
public interface IContactHandler
{
    void OnContactEnter(in Contact contact) { }

    void OnContactExit(in Contact contact) { }
}
