using Lanternfall.Engine;

namespace Zelkova;

/// <summary>Runs every started task manager in Auto mode once per frame, from the last to the first.</summary>
public sealed class ZelTaskManagerScenario : ZelScenario
{
    List<ZelTaskManager> _managers;

    public ZelTaskManagerScenario() : base("Task Manager Scenario") { }

    public int Count => _managers?.Count ?? 0;

    public override void AddedToEngine() => _managers ??= new List<ZelTaskManager>();

    public override void RemovedFromEngine()
    {
        _managers?.Clear();
        _managers = null;
    }

    public void Add(ZelTaskManager aTaskManager)
    {
        _managers ??= new List<ZelTaskManager>();
        if (!_managers.Contains(aTaskManager)) _managers.Add(aTaskManager);
    }

    public void Remove(ZelTaskManager aTaskManager) => _managers?.Remove(aTaskManager);

    public void KillAll()
    {
        if (_managers == null) return;
        for (int i = _managers.Count - 1; i >= 0; i--)
            if (i < _managers.Count) _managers[i].Kill();
    }

    public override void Execute()
    {
        base.Execute();
        if (_managers == null) return;
        // Backwards, so a manager may stop (and leave the list) while the pass runs; if its step shifted the list
        // under it (another manager stopped or started), carry on from where it sits now.
        for (int i = _managers.Count - 1; i >= 0; i--)
        {
            if (i >= _managers.Count) continue;
            var manager = _managers[i];
            try { manager.Execute(); }
            catch (Exception e)
            {
                // One failing step must not starve the other managers of their frame.
                EngineLog.Exception(e, Name);
            }
            if (i < _managers.Count && _managers[i] == manager) continue;
            int at = _managers.IndexOf(manager);
            if (at >= 0) i = at;
        }
    }
}
