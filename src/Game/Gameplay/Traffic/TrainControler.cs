/*
 * Hides its first child at the start, then shows or hides it through ActivateTrain, which outside
 * callers may also use. With TestColliderNotTrigger on, each touch by the player, as a trigger
 * entry or a contact, inverts the last state asked for.
 */
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A train at a crossing: its first child, shown and hidden by the player's volumes.</summary>
public class TrainControler : BaseGameplayController
{
    public bool TestColliderNotTrigger = false;

    bool _isCarsActicated;

    public bool IsTrainShown => _isCarsActicated;

    protected override void OnStart()
    {
        ActivateTrain(false);
        base.Activate();
    }

    public void ActivateTrain(bool isActivate)
    {
        // Without a child there is nothing to switch, but the state below still changes.
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(isActivate);
        _isCarsActicated = isActivate;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!TestColliderNotTrigger) return;
        Zelkova.A.Log(nameof(TrainControler) + " " + nameof(OnTriggerEntered) + " other=" + other.Tag);
        if (!IsActive || !other.CompareTag("Player")) return;
        Zelkova.A.Log(nameof(TrainControler) + " " + nameof(OnTriggerEntered) + " ActivateTrain !!!");
        ActivateTrain(!_isCarsActicated);
    }

    protected override void OnContact(Contact contact)
    {
        if (!TestColliderNotTrigger) return;
        // A contact without an object gives a null tag, which fails the comparison with "Player".
        var tag = contact.SceneObject?.Tag;
        Zelkova.A.Log(nameof(TrainControler) + " " + nameof(OnContact) + " other=" + tag);
        if (IsActive && tag == "Player") ActivateTrain(!_isCarsActicated);
    }
}
