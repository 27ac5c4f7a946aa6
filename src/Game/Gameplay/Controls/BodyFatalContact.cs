using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Fails the level when a free player body touches or enters anything tagged "Fatal" (a pit under a track).</summary>
public class BodyFatalContact : Behaviour
{
    public FailController FailController;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag("Fatal")) FailController.Execute();
    }

    protected override void OnContact(Contact contact)
    {
        if (contact.Collider != null && contact.Collider.CompareTag("Fatal")) FailController.Execute();
    }
}
