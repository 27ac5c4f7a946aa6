using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A canvas that plays a hit sound at a random pitch; no code calls it.</summary>
public class ScoreShowControllerCanvas : BaseUIController
{
    public SceneObject ShowScoreTemplate;
    public Vector3 AddToPosShowScore;
    public AudioSource[] SoundsHitBlockList = Array.Empty<AudioSource>();

    public void ShowPopUpScore(Vector3 pos, int value)
    {
        // Without sounds there is nothing to play (the draw over none gave an index outside the list).
        if (SoundsHitBlockList.Length == 0) return;
        var random = World.Current.Random;
        var sound = SoundsHitBlockList[random.Range(0, SoundsHitBlockList.Length)];
        sound.Pitch = random.Range(0.8f, 1.2f);
        sound.Play();
    }
}
