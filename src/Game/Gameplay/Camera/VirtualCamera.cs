using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// An authored stand-by camera pose; the "VirtCamera" volume on it or below it moves the level camera to its
/// pose. Its camera, renderers and placeholder character are switched off when the level starts.
/// </summary>
public class VirtualCamera : Behaviour
{
    public float Duration = 1f;
    public SceneObject TempCharacter;
    public bool ShowTrigger;

    Camera _camera;

    protected override void OnStart()
    {
        _camera = GetComponentInChildren<Camera>(true);
        TempCharacter?.SetActive(false);
        foreach (var renderer in GetComponentsInChildren<Renderer>(true)) renderer.Enabled = false;
        if (_camera != null) _camera.Enabled = false;
        if (!ShowTrigger) return;
        var volume = GetComponentInChildren<Collider>(true);
        var shown = volume?.GetComponent<Renderer>();
        if (shown != null) shown.Enabled = true;
    }

    Transform CameraTransform => (_camera ??= GetComponentInChildren<Camera>(true))?.Transform ?? Transform;

    public Vector3 CamPosition() => CameraTransform.Position;

    public Vector3 CamRotation() => CameraTransform.EulerAngles;
}
