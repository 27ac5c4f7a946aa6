/*
 * Fills the demo scene on two independent timers checked every frame: one spawns copies of a
 * template character, the other drops debris. Until maxRainObjects pieces exist, Rain instantiates
 * a new one and remembers it in currentRain; from then on it picks a remembered piece at random,
 * resizes it and moves it back into the sky. Spawned characters get this scene's playRadius for
 * their wandering.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Keeps the playground busy: spawns wandering characters at the origin up to a number, and drops debris from the
/// sky at random places, reusing the oldest pieces once there are enough.
/// </summary>
public sealed class DemoSceneController : Behaviour
{
    public int maxRainObjects = 10;
    public Vector2 rainSizeRange = new(1f, 10f);
    public SceneObject rainObject;
    public float rainFrequency = 3f;
    public List<Transform> currentRain = new();
    public SceneObject spawn;
    public int maxSpawn = 5;
    public float playRadius = 50f;
    public float spawnFrequency = 3f;
    public int currentSpawned;
    public float lastSpawn;
    public float lastRain;

    protected override void OnFrame()
    {
        // This class only counts currentSpawned up, so maxSpawn limits the spawns in total rather
        // than the characters present.
        if (spawn != null && currentSpawned < maxSpawn && Time.Now - lastSpawn >= spawnFrequency) Spawn();
        if (Time.Now - lastRain >= rainFrequency) Rain();
    }

    void Spawn()
    {
        lastSpawn = Time.Now;
        var character = SceneObject.Instantiate(spawn, Transform.Parent);
        character.Name = "Spawn " + (currentSpawned + 1);
        character.Transform.Position = Vector3.Zero;
        character.Transform.Rotation = Quaternion.Identity;
        character.SetActive(true);
        if (character.GetComponentInChildren<AIControl>(includeInactive: true) is { } ai) ai.playRadius = playRadius;
        currentSpawned++;
    }

    void Rain()
    {
        // Stamped before anything can return, so a round that drops nothing also waits a full
        // interval.
        lastRain = Time.Now;
        var random = RandomSource.Shared;
        var position = new Vector3(random.Range(-playRadius, playRadius), random.Range(20, 40), random.Range(-playRadius, playRadius));
        var rotation = Rotations.FromEuler(random.Value * 360f, random.Value * 360f, random.Value * 360f);
        if (currentRain.Count < maxRainObjects)
        {
            if (rainObject == null) return;
            var piece = SceneObject.Instantiate(rainObject, Transform.Parent);
            piece.Transform.Position = position;
            piece.Transform.Rotation = rotation;
            piece.SetActive(true);
            currentRain.Add(piece.Transform);
            return;
        }
        // With a limit of 0 the list can be empty, leaving no piece to pick.
        if (maxRainObjects <= 0) return;
        var reused = currentRain[random.Range(0, currentRain.Count)];
        float scale = random.Range(rainSizeRange.X, rainSizeRange.Y);
        reused.LocalScale = new Vector3(scale);
        if (reused.SceneObject.GetComponent<PhysicsBody>() is { } body)
        {
            // Posed through the body, with its old motion stopped; otherwise it would start again
            // at the speed it had when it was picked.
            body.Position = position;
            body.Rotation = rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // Linear in the scale: 1 gives 100, 10 gives 1000.
            body.Mass = scale * 100f;
            body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        }
        else
        {
            reused.Position = position;
            reused.Rotation = rotation;
        }
    }
}
