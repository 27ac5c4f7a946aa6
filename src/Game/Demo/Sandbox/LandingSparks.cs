using Lanternfall.Engine;

namespace Lanternfall.Game.Demo;

/// <summary>Throws sparks from a shared effect where its body lands hard on something.</summary>
public sealed class LandingSparks : Behaviour
{
    public ParticleEffect sparks;
    /// <summary>Impact speed (m/s) below which a touch makes no sparks.</summary>
    public float minSpeed = 2.5f;
    /// <summary>Sparks per m/s of impact speed.</summary>
    public float sparksPerSpeed = 4f;
    public int maxSparks = 30;

    /// <summary>Landings that made sparks.</summary>
    public int Landings { get; private set; }

    protected override void OnContact(Contact contact)
    {
        if (sparks == null || contact.ContactCount == 0) return;
        float speed = contact.RelativeVelocity.Length();
        if (speed < minSpeed) return;
        Landings++;
        sparks.Transform.Position = contact.GetContact(0).Point;
        sparks.Emit(Math.Min(maxSparks, (int)(speed * sparksPerSpeed)));
    }
}
