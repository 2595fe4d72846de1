/*
 * Turns its object's collider into a trigger at start, then relays exit callbacks to the
 * subscribers of OnTriggerExitEvent.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Passes on the colliders that leave the trigger of its object.</summary>
public class TriggerReceiver : Behaviour
{
    public delegate void ReceiverEvent(Collider other);

    public event ReceiverEvent? OnTriggerExitEvent;

    protected override void Start()
    {
        var collider = GetComponent<Collider>();
        if (collider == null)
        {
            Log.Error("Trigger Receiver on object " + GameObject.Name + " doesn't have a Collider. Pls fix it");
            return;
        }
        collider.IsTrigger = true;
    }

    /// <summary>
    /// Without a subscriber the event is null and the exit is dropped.
    /// </summary>
    protected override void OnTriggerExit(Collider other) => OnTriggerExitEvent?.Invoke(other);
}
