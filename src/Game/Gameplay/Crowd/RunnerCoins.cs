using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A spinning pickup on the road: the player's touch bursts it into its effect and removes it.</summary>
public class RunnerCoins : Behaviour
{
    public Vector3 axisWeights = new(0f, 0f, 1f);
    public float speed = 2f;

    Collider _collider;
    ParticleEffect _takeEffect;

    public bool IsTaken { get; private set; }

    protected override void OnStart()
    {
        _collider = GetComponent<Collider>();
        _takeEffect = GetComponentInChildren<ParticleEffect>(true);
        _takeEffect?.Reserve();
    }

    // Degrees per frame, not per second, as the pickup always spun.
    protected override void OnFrame() => Transform.Rotate(axisWeights * speed);

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag("Player")) Take();
    }

    void Take()
    {
        IsTaken = true;
        if (_collider != null) _collider.Enabled = false;
        if (_takeEffect != null)
        {
            _takeEffect.Transform.SetParent(Transform.Parent);
            _takeEffect.Transform.Rotation = Quaternion.Identity;
            _takeEffect.SceneObject.SetActive(true);
            _takeEffect.Play();
        }
        SceneObject.Destroy(SceneObject);
    }
}
