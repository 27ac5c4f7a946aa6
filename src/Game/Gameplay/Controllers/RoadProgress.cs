using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// Feeds the in-game progress bar while the level is played: the runner's share of the way from where it
/// started to the finish, measured along the line between the two (roads run toward the finish).
/// </summary>
public class RoadProgress : Behaviour
{
    public Transform Runner;
    public Transform Finish;
    public WinController WinController;
    public FailController FailController;

    Vector3 _start;
    float _shown = -1f;

    public float Progress { get; private set; }

    protected override void OnStart() => _start = Runner.Position;

    protected override void OnFrame()
    {
        if (!WinController.IsActive && !WinController.HasWon) return;
        if (FailController.HasFailed) return;
        var way = Finish.Position - _start;
        float length = way.Length();
        Progress = length > 0f ? System.Math.Clamp(Vector3.Dot(Runner.Position - _start, way) / (length * length), 0f, 1f) : 1f;
        if (WinController.HasWon) Progress = 1f;
        // Whole per cents are enough for the bar; skipping repeats keeps its tween from restarting every frame.
        float rounded = MathF.Round(Progress * 100f) / 100f;
        if (rounded == _shown) return;
        _shown = rounded;
        LevelScreens.SetProgress(rounded);
    }
}
