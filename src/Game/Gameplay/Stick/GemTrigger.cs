using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>A gem of a stick level: the first collider to enter it announces a coin with a flying "+1" and the gem is gone.</summary>
public class GemTrigger : Behaviour
{
    bool _taken;

    protected override void OnTriggerEntered(Collider other)
    {
        // Two colliders may enter in one step, before the deactivation takes the volume out.
        if (_taken) return;
        _taken = true;
        ZelEngine.Get<Menu>()?.GetController<FlyingLabelsController>()
            ?.SpawnLabel(1, other.Transform.Position, LabelKind.Coin, FlyingLabelsController.ValueMode.Add);
        SceneObject.SetActive(false);
    }
}
