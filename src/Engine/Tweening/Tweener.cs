/*
 * Interpolates one value between a start and an end, and writes it through a delegate or straight
 * to a property of the target. Rotations travel in a Quaternion and the other kinds share one
 * Vector4; Property decides which applies. The base class's GotoTime drives it: OnBegin settles
 * the start once the delay is over, then Apply eases, interpolates and writes on each step.
 * Instances are pooled, so Reset has to clear whatever state a use leaves behind.
 */
using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>
/// A tween of one value from a start to an end. Unless <see cref="From(float)"/> fixed it, the start is the
/// value the property has when the delay ends. Targets that are destroyed end the tween silently.
/// </summary>
public sealed class Tweener : Tween
{
    /// <summary>
    /// Picks the case in Read and Write, so it must agree with the type of Target or with the
    /// delegate pair that is set; a target of another type fails the cast.
    /// </summary>
    internal TweenProperty Property;
    internal Vector4 StartValue, EndValue;
    internal Quaternion StartRotation, EndRotation;
    /// <summary>
    /// True once the start is settled, by From or by the first OnBegin. Rewind leaves it set; Reset
    /// clears it.
    /// </summary>
    internal bool HasFixedStart;
    internal Func<float> GetFloat; internal Action<float> SetFloat;
    internal Func<Vector2> GetVector2; internal Action<Vector2> SetVector2;
    internal Func<Vector3> GetVector3; internal Action<Vector3> SetVector3;
    internal Func<Color> GetColor; internal Action<Color> SetColor;

    /// <summary>Sets the start value now (the property jumps to it at once) instead of reading it when the delay ends.</summary>
    public Tweener From(float value) { StartValue = new Vector4(value, 0, 0, 0); return FixStart(); }
    public Tweener From(Vector2 value) { StartValue = new Vector4(value, 0, 0); return FixStart(); }
    public Tweener From(Vector3 value) { StartValue = new Vector4(value, 0); return FixStart(); }
    public Tweener From(Color value) { StartValue = value.ToVector4(); return FixStart(); }
    public Tweener From(Quaternion value) { StartRotation = value; return FixStart(); }

    /// <summary>
    /// Writes at once, so Property and its target or setter must already be in place. The From
    /// overload has to suit the property: From(float) with 3 on a position tween means (3, 0, 0).
    /// </summary>
    Tweener FixStart()
    {
        HasFixedStart = true;
        Write(StartValue, StartRotation);
        return this;
    }

    internal override void OnBegin()
    {
        // Captured once, so a sequence that loops replays from the same start.
        if (!HasFixedStart) (StartValue, StartRotation) = Read();
        HasFixedStart = true;
    }

    internal override void Apply(float local, int loop, bool done)
    {
        float k = EasedProgress(local, loop);
        // Pins the last step to the end value whatever the ease yields there. Yoyo is left out
        // because it may finish at its start: with two loops the last has index 1, so progress 1
        // is mirrored to 0. A custom curve keeps its own final value.
        if (done && Loop == LoopType.Restart && CustomEase == null && EaseType != Ease.Linear) k = 1f;
        // k is not clamped here, so a curve can overshoot: from 2 to 10, k = 0.25 gives 4 and k =
        // 1.2 gives 11.6.
        if (Property is TweenProperty.Rotation or TweenProperty.LocalRotation)
            Write(default, Quaternion.Slerp(StartRotation, EndRotation, k));
        else
            Write(StartValue + (EndValue - StartValue) * k, default);
    }

    (Vector4, Quaternion) Read()
    {
        // Filler for the half of the pair that the property does not use; Write ignores that half
        // too.
        var q = Quaternion.Identity;
        switch (Property)
        {
            case TweenProperty.Float: return (new Vector4(GetFloat(), 0, 0, 0), q);
            case TweenProperty.Vector2: return (new Vector4(GetVector2(), 0, 0), q);
            case TweenProperty.Vector3: return (new Vector4(GetVector3(), 0), q);
            case TweenProperty.Color: return (GetColor().ToVector4(), q);
            case TweenProperty.Position: return (new Vector4(((Transform)Target).Position, 0), q);
            case TweenProperty.LocalPosition: return (new Vector4(((Transform)Target).LocalPosition, 0), q);
            case TweenProperty.LocalScale: return (new Vector4(((Transform)Target).LocalScale, 0), q);
            case TweenProperty.Rotation: return (default, ((Transform)Target).Rotation);
            case TweenProperty.LocalRotation: return (default, ((Transform)Target).LocalRotation);
            case TweenProperty.WidgetAlpha: return (new Vector4(((UIWidget)Target).Alpha, 0, 0, 0), q);
            case TweenProperty.WidgetColor: return (((UIWidget)Target).Color.ToVector4(), q);
            case TweenProperty.WidgetWidth: return (new Vector4(((UIWidget)Target).Width, 0, 0, 0), q);
            case TweenProperty.WidgetHeight: return (new Vector4(((UIWidget)Target).Height, 0, 0, 0), q);
            case TweenProperty.WidgetSize: var w = (UIWidget)Target; return (new Vector4(w.Width, w.Height, 0, 0), q);
            case TweenProperty.SpriteFill: return (new Vector4(((UISprite)Target).FillAmount, 0, 0, 0), q);
            default: return (default, q);
        }
    }

    /// <summary>
    /// Mirrors the component layout of Read: single numbers in X, sizes in X and Y, colours in all
    /// four. A new property needs a matching case in both, since an unknown one is skipped here
    /// without an error.
    /// </summary>
    void Write(Vector4 v, Quaternion q)
    {
        switch (Property)
        {
            case TweenProperty.Float: SetFloat(v.X); break;
            case TweenProperty.Vector2: SetVector2(new Vector2(v.X, v.Y)); break;
            case TweenProperty.Vector3: SetVector3(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenProperty.Color: SetColor(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenProperty.Position: ((Transform)Target).Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalPosition: ((Transform)Target).LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalScale: ((Transform)Target).LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.Rotation: ((Transform)Target).Rotation = q; break;
            case TweenProperty.LocalRotation: ((Transform)Target).LocalRotation = q; break;
            case TweenProperty.WidgetAlpha: ((UIWidget)Target).Alpha = v.X; break;
            case TweenProperty.WidgetColor: ((UIWidget)Target).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.WidgetWidth: ((UIWidget)Target).Width = v.X; break;
            case TweenProperty.WidgetHeight: ((UIWidget)Target).Height = v.X; break;
            case TweenProperty.WidgetSize: var w = (UIWidget)Target; w.Width = v.X; w.Height = v.Y; break;
            case TweenProperty.SpriteFill: ((UISprite)Target).FillAmount = v.X; break;
        }
    }

    internal override void Reset()
    {
        // Also raises Generation, which ends any TweenHandle still held from the previous use.
        base.Reset();
        Property = TweenProperty.Float;
        StartValue = EndValue = default;
        StartRotation = EndRotation = Quaternion.Identity;
        HasFixedStart = false;
        // Dropping the delegates keeps a pooled tweener from holding on to the objects they
        // captured.
        GetFloat = null; SetFloat = null; GetVector2 = null; SetVector2 = null;
        GetVector3 = null; SetVector3 = null; GetColor = null; SetColor = null;
    }
}
