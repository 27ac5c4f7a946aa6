using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Hands the contact and trigger notifications of its object to callbacks, when they are set.</summary>
public class TriggerCollisionDetect : Behaviour
{
    public Action<Contact> CallbackOnEnterCollision { get; set; }
    public Action<Collider> CallbackOnEnterTrigger { get; set; }

    protected override void OnContact(Contact contact) => CallbackOnEnterCollision?.Invoke(contact);

    protected override void OnTriggerEntered(Collider other) => CallbackOnEnterTrigger?.Invoke(other);
}
