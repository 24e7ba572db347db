namespace Herdfield.Engine.Physics;

/// <summary>A component that hears triggers overlap its object's collider (or its trigger overlap others).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}
