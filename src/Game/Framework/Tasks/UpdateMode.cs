namespace Zelkova;

/// <summary>Who drives a task manager: the shared scenario, or its owner calling Execute.</summary>
public enum UpdateMode
{
    Auto = 0,
    Manual = 1,
}
