using System.Numerics;

namespace Lanternfall.Engine;

/// <summary>The last two step poses of a body, for drawing it between steps.</summary>
internal struct PoseHistory
{
    Vector3 _prevPosition, _position;
    Quaternion _prevRotation, _rotation;

    public void Reset(Vector3 position, Quaternion rotation)
    {
        _prevPosition = _position = position;
        _prevRotation = _rotation = rotation;
    }

    public void Push(Vector3 position, Quaternion rotation)
    {
        _prevPosition = _position;
        _prevRotation = _rotation;
        _position = position;
        _rotation = rotation;
    }

    /// <summary>No movement this step: the previous pose catches up.</summary>
    public void Hold()
    {
        _prevPosition = _position;
        _prevRotation = _rotation;
    }

    /// <summary>The pose to draw <paramref name="alpha"/> of a step after the last one.</summary>
    public readonly void Sample(BodyInterpolation mode, float alpha, Vector3 velocity, float step, out Vector3 position, out Quaternion rotation)
    {
        if (mode == BodyInterpolation.Interpolate)
        {
            position = Vector3.Lerp(_prevPosition, _position, alpha);
            rotation = Quaternion.Slerp(_prevRotation, _rotation, alpha);
        }
        else
        {
            position = _position + velocity * (alpha * step);
            rotation = _rotation;
        }
    }
}
