using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// One obstacle section: by the player's distance along the depth axis it switches itself on, turns or shifts
/// the camera, turns it back and switches itself off behind the player. Each step runs once.
/// </summary>
public class BaseHardship : BaseGameplayController
{
    public CameraFollowTargetController Cam;
    public Transform TargetTestDist;
    public float DistanceToActivate = 10f;
    public float DistanceToChangeCam = 9f;
    public float DistanceToReturnCam = 9f;
    public float DistanceToDeactivate = 10f;
    public Vector3 ChangeCamRotate;
    public Vector3 ChangeCamDeltaPosition;
    public bool NeedChangeCamRotate = false;
    public bool NeedChangeCamPosition = false;

    const float CamTurnSeconds = 1f;
    public bool NeedCameraBack = false;
    public bool NeedDistLog = false;
    public bool NeedEventLog = false;

    bool _hasActivated;
    bool _hasCamChanged;
    bool _hasCamReturned;
    bool _hasDeactivated;

    public bool HasActivated => _hasActivated;
    public bool HasCamChanged => _hasCamChanged;
    public bool HasCamReturned => _hasCamReturned;
    public bool HasDeactivated => _hasDeactivated;

    protected override void OnFrame()
    {
        if (_hasDeactivated) return;
        float d = Transform.Position.Z - TargetTestDist.Position.Z;
        if (NeedDistLog) Zelkova.A.Log(ToString() + " dist=" + d);
        if (!_hasActivated && d < DistanceToActivate)
        {
            if (NeedEventLog) Zelkova.A.Log(ToString() + "_hasActivated=" + _hasActivated);
            Activate();
            _hasActivated = true;
        }
        if (_hasActivated && !_hasCamChanged && d < DistanceToChangeCam)
        {
            _hasCamChanged = true;
            if (NeedEventLog) Zelkova.A.Log(ToString() + "_hasCamChanged=" + _hasCamChanged);
            // The camera moves over the second it turns in: moved at once and turned slowly, it looked away
            // from the runner, which left the screen for half a second on the way into a side view.
            if (NeedChangeCamRotate) Cam.SetNewRotation(ChangeCamRotate, CamTurnSeconds);
            if (NeedChangeCamPosition) Cam.SetNewDeltaPosition(ChangeCamDeltaPosition, CamTurnSeconds);
        }
        if (_hasCamChanged && !_hasCamReturned)
        {
            if (!NeedCameraBack) _hasCamReturned = true;
            else if (d < DistanceToReturnCam)
            {
                _hasCamReturned = true;
                if (NeedEventLog) Zelkova.A.Log(ToString() + "_hasCamReturned=" + _hasCamReturned);
                if (NeedChangeCamRotate) Cam.SetStartRotation(CamTurnSeconds);
                if (NeedChangeCamPosition) Cam.SetStartDeltaPosition(CamTurnSeconds);
            }
        }
        if (_hasCamReturned && d < DistanceToDeactivate)
        {
            _hasDeactivated = true;
            if (NeedEventLog) Zelkova.A.Log(ToString() + "_hasDeactivated=" + _hasDeactivated);
            Deactivate();
        }
    }
}
