/*
 * Adds each frame's time to a private clock and sets the local Y angle and local height to offset
 * + cos(clock * speed) * amplitude. Both are absolute, so the Y angle and height placed in the
 * scene are overwritten.
 */
using Lanternfall.Engine;
using Zelkova;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>A gem's idle motion: it swings about the vertical and bobs, each gem on a clock of its own.</summary>
public class GemRotator : Behaviour
{
    public AnimItem levitation = new();
    public AnimItem rotation = new();

    Transform _t;
    float _time;

    protected override void OnWake()
    {
        _t = Transform;
        // A random head start keeps gems with equal settings out of phase.
        _time = ZelRandom.Range(0f, 5.5f);
    }

    protected override void OnFrame()
    {
        _time += Time.DeltaTime;
        var euler = Rotations.ToEuler(_t.LocalRotation);
        euler.Y = rotation.offset + MathF.Cos(_time * rotation.speed) * rotation.amplitude;
        _t.LocalRotation = Rotations.FromEuler(euler);
        var p = _t.LocalPosition;
        p.Y = levitation.offset + MathF.Cos(_time * levitation.speed) * levitation.amplitude;
        _t.LocalPosition = p;
    }

    public class AnimItem
    {
        public float speed;
        public float amplitude;
        /// <summary>
        /// The centre of the swing; with speed and amplitude left at 0 the result is 1 + cos(0) * 0
        /// = 1.
        /// </summary>
        public float offset = 1f;
    }
}
