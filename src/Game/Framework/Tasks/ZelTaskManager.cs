/*
 * Sequences steps over frames, driven by repeated calls to Execute from the shared scenario in
 * Auto mode or from the owner in Manual mode. The public step methods wrap a callback in a task
 * and pass it to Append, which queues it and starts the manager if it is not running. Each Execute
 * runs the current step once; when that reports true, NextTask releases or requeues it and takes
 * the next one, which first runs on the following Execute. With no current step left, Execute
 * stops the manager and then notifies its listeners.
 */
using Lanternfall.Engine;

namespace Zelkova;

/// <summary>
/// Runs a queue of steps one after the other, one step per frame at least. A cycled manager sends finished steps
/// to the back of the queue, so the sequence repeats until it is stopped or killed.
/// </summary>
public sealed class ZelTaskManager
{
    public delegate void FinishedDelegate(ZelTaskManager aTaskManager);

    /// <summary>
    /// Shared by all managers and fetched through the Scenario property, which renews it when the
    /// engine's generation number changes.
    /// </summary>
    static ZelTaskManagerScenario _scenario;
    static bool _isInitialized;
    static int _generation;

    public event FinishedDelegate EventFinished;

    Action _completeDelegate;
    /// <summary>
    /// Holds waiting steps only; the current one has been taken out and returns here only when it
    /// is cycled.
    /// </summary>
    readonly List<ITask> _queue = new(4);
    ITask _currentTask;
    /// <summary>
    /// True exactly while _currentTask is not null. NextTask and Kill change the two together.
    /// </summary>
    bool _isHasTask;
    /// <summary>
    /// Seconds already waited by the current delay step. One field serves every delay because only
    /// one step is current at a time.
    /// </summary>
    float _delay;
    UpdateMode _updateMode = UpdateMode.Auto;
    /// <summary>
    /// Created on the first delay and then reused, so later delays do not allocate another delegate
    /// bound to this manager.
    /// </summary>
    TaskProcess1<float> _delayProcess;

    /// <summary>
    /// Read each time a step ends, so a change made while running applies from the next step that
    /// finishes.
    /// </summary>
    public bool IsCycled;
    /// <summary>
    /// A paused manager stays started and registered, but Execute does nothing, so completion
    /// callbacks wait too. Starting a stopped manager clears the flag.
    /// </summary>
    public bool IsPaused;
    public bool IsStarted { get; private set; }

    ZelTaskManager(bool aIsCycled) => IsCycled = aIsCycled;

    /// <summary>A new idle manager; the first step added starts it.</summary>
    public static ZelTaskManager Do(bool aIsCycled = false) => new(aIsCycled);

    /// <summary>The shared scenario, added to the engine at priority −1 on first use.</summary>
    public static ZelTaskManagerScenario Scenario
    {
        get
        {
            // The cached scenario is valid for one engine generation only; when the number
            // differs, a scenario is requested from the engine again.
            if (!_isInitialized || _generation != ZelEngine.Generation)
            {
                _generation = ZelEngine.Generation;
                _scenario = ZelEngine.Add<ZelTaskManagerScenario>(-1);
                _isInitialized = true;
            }
            return _scenario;
        }
    }

    /// <summary>Waiting steps; the current one is not counted.</summary>
    public int TaskCount => _queue.Count;
    public UpdateMode UpdateMode => _updateMode;

    // ---- steps ----------------------------------------------------------------------------------

    public ZelTaskManager Task(TaskProcess0 aProcess, bool aIgnoreCycle = false) =>
        Append(new ZelTask().SetProcess(aProcess), aIgnoreCycle, false);
    /// <summary>
    /// The argument is stored now and passed unchanged on every call. With aIgnoreCycle set, a
    /// cycled manager runs the step through once and releases it instead of requeuing it.
    /// </summary>
    public ZelTaskManager Task<T1>(TaskProcess1<T1> aProcess, T1 aArg1, bool aIgnoreCycle = false) =>
        Append(new ZelTask<T1>().SetProcess(aProcess).SetArguments(aArg1), aIgnoreCycle, false);
    public ZelTaskManager Task<T1, T2>(TaskProcess2<T1, T2> aProcess, T1 aArg1, T2 aArg2, bool aIgnoreCycle = false) =>
        Append(new ZelTask<T1, T2>().SetProcess(aProcess).SetArguments(aArg1, aArg2), aIgnoreCycle, false);
    public ZelTaskManager Task<T1, T2, T3>(TaskProcess3<T1, T2, T3> aProcess, T1 aArg1, T2 aArg2, T3 aArg3, bool aIgnoreCycle = false) =>
        Append(new ZelTask<T1, T2, T3>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3), aIgnoreCycle, false);
    public ZelTaskManager Task<T1, T2, T3, T4>(TaskProcess4<T1, T2, T3, T4> aProcess, T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4,
        bool aIgnoreCycle = false) =>
        Append(new ZelTask<T1, T2, T3, T4>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3, aArg4), aIgnoreCycle, false);
    public ZelTaskManager Task<T1, T2, T3, T4, T5>(TaskProcess5<T1, T2, T3, T4, T5> aProcess, T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4,
        T5 aArg5, bool aIgnoreCycle = false) =>
        Append(new ZelTask<T1, T2, T3, T4, T5>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3, aArg4, aArg5), aIgnoreCycle, false);

    /// <summary>A step the caller keeps and fills again (a killed manager releases its steps' callbacks).</summary>
    public ZelTaskManager Task(ZelTask aTask, bool aIgnoreCycle = false) => Append(aTask, aIgnoreCycle, false);

    /// <summary>
    /// Takes one Execute even though the callback finishes at once: two instant steps use two
    /// calls, and a third call finds nothing left and reports completion.
    /// </summary>
    public ZelTaskManager InstantTask(InstantProcess0 aProcess, bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask().SetProcess(aProcess), aIgnoreCycle, false);
    public ZelTaskManager InstantTask<T1>(InstantProcess1<T1> aProcess, T1 aArg1, bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask<T1>().SetProcess(aProcess).SetArguments(aArg1), aIgnoreCycle, false);
    public ZelTaskManager InstantTask<T1, T2>(InstantProcess2<T1, T2> aProcess, T1 aArg1, T2 aArg2, bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask<T1, T2>().SetProcess(aProcess).SetArguments(aArg1, aArg2), aIgnoreCycle, false);
    public ZelTaskManager InstantTask<T1, T2, T3>(InstantProcess3<T1, T2, T3> aProcess, T1 aArg1, T2 aArg2, T3 aArg3,
        bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask<T1, T2, T3>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3), aIgnoreCycle, false);
    public ZelTaskManager InstantTask<T1, T2, T3, T4>(InstantProcess4<T1, T2, T3, T4> aProcess, T1 aArg1, T2 aArg2, T3 aArg3,
        T4 aArg4, bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask<T1, T2, T3, T4>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3, aArg4), aIgnoreCycle, false);
    public ZelTaskManager InstantTask<T1, T2, T3, T4, T5>(InstantProcess5<T1, T2, T3, T4, T5> aProcess, T1 aArg1, T2 aArg2,
        T3 aArg3, T4 aArg4, T5 aArg5, bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask<T1, T2, T3, T4, T5>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3, aArg4, aArg5),
            aIgnoreCycle, false);

    /// <summary>
    /// Goes in front of the waiting steps but does not interrupt the current one. While a step is
    /// running, adding urgent A and then urgent B makes B run before A.
    /// </summary>
    public ZelTaskManager UrgentTask(TaskProcess0 aProcess, bool aIgnoreCycle = false) =>
        Append(new ZelTask().SetProcess(aProcess), aIgnoreCycle, true);
    public ZelTaskManager UrgentTask<T1>(TaskProcess1<T1> aProcess, T1 aArg1, bool aIgnoreCycle = false) =>
        Append(new ZelTask<T1>().SetProcess(aProcess).SetArguments(aArg1), aIgnoreCycle, true);
    public ZelTaskManager UrgentTask<T1, T2>(TaskProcess2<T1, T2> aProcess, T1 aArg1, T2 aArg2, bool aIgnoreCycle = false) =>
        Append(new ZelTask<T1, T2>().SetProcess(aProcess).SetArguments(aArg1, aArg2), aIgnoreCycle, true);
    public ZelTaskManager UrgentTask<T1, T2, T3>(TaskProcess3<T1, T2, T3> aProcess, T1 aArg1, T2 aArg2, T3 aArg3,
        bool aIgnoreCycle = false) =>
        Append(new ZelTask<T1, T2, T3>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3), aIgnoreCycle, true);
    public ZelTaskManager UrgentTask<T1, T2, T3, T4>(TaskProcess4<T1, T2, T3, T4> aProcess, T1 aArg1, T2 aArg2, T3 aArg3, T4 aArg4,
        bool aIgnoreCycle = false) =>
        Append(new ZelTask<T1, T2, T3, T4>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3, aArg4), aIgnoreCycle, true);
    public ZelTaskManager UrgentTask<T1, T2, T3, T4, T5>(TaskProcess5<T1, T2, T3, T4, T5> aProcess, T1 aArg1, T2 aArg2, T3 aArg3,
        T4 aArg4, T5 aArg5, bool aIgnoreCycle = false) =>
        Append(new ZelTask<T1, T2, T3, T4, T5>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3, aArg4, aArg5), aIgnoreCycle, true);

    public ZelTaskManager UrgentInstantTask(InstantProcess0 aProcess, bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask().SetProcess(aProcess), aIgnoreCycle, true);
    public ZelTaskManager UrgentInstantTask<T1>(InstantProcess1<T1> aProcess, T1 aArg1, bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask<T1>().SetProcess(aProcess).SetArguments(aArg1), aIgnoreCycle, true);
    public ZelTaskManager UrgentInstantTask<T1, T2>(InstantProcess2<T1, T2> aProcess, T1 aArg1, T2 aArg2, bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask<T1, T2>().SetProcess(aProcess).SetArguments(aArg1, aArg2), aIgnoreCycle, true);
    public ZelTaskManager UrgentInstantTask<T1, T2, T3>(InstantProcess3<T1, T2, T3> aProcess, T1 aArg1, T2 aArg2, T3 aArg3,
        bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask<T1, T2, T3>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3), aIgnoreCycle, true);
    public ZelTaskManager UrgentInstantTask<T1, T2, T3, T4>(InstantProcess4<T1, T2, T3, T4> aProcess, T1 aArg1, T2 aArg2,
        T3 aArg3, T4 aArg4, bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask<T1, T2, T3, T4>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3, aArg4), aIgnoreCycle, true);
    public ZelTaskManager UrgentInstantTask<T1, T2, T3, T4, T5>(InstantProcess5<T1, T2, T3, T4, T5> aProcess, T1 aArg1, T2 aArg2,
        T3 aArg3, T4 aArg4, T5 aArg5, bool aIgnoreCycle = false) =>
        Append(new ZelInstantTask<T1, T2, T3, T4, T5>().SetProcess(aProcess).SetArguments(aArg1, aArg2, aArg3, aArg4, aArg5),
            aIgnoreCycle, true);

    /// <summary>A step that waits <paramref name="aTime"/> seconds of game time.</summary>
    public ZelTaskManager Delay(float aTime, bool aIgnoreCycle = false) =>
        Append(new ZelTask<float>().SetProcess(_delayProcess ??= DelayProcess).SetArguments(aTime), aIgnoreCycle, false);

    /// <summary>
    /// The wait begins when this step becomes current, not when it is added.
    /// </summary>
    public ZelTaskManager UrgentDelay(float aTime, bool aIgnoreCycle = false) =>
        Append(new ZelTask<float>().SetProcess(_delayProcess ??= DelayProcess).SetArguments(aTime), aIgnoreCycle, true);

    ZelTaskManager Append(ITask aTask, bool aIgnoreCycle, bool aUrgent)
    {
        // Set on every append, so a step object used again does not carry over the flag from its
        // earlier use.
        aTask.IgnoreCycle = aIgnoreCycle;
        if (aUrgent) _queue.Insert(0, aTask);
        else _queue.Add(aTask);
        // Comes after the insertion because starting an idle manager takes the first queued step
        // straight away.
        Start();
        return this;
    }

    // ---- control --------------------------------------------------------------------------------

    public ZelTaskManager SetUpdateMode(UpdateMode aUpdateMode)
    {
        if (_updateMode == aUpdateMode) return this;
        _updateMode = aUpdateMode;
        // A stopped manager is in no scenario list; Start will look at the new mode. A running one
        // has to be moved now, because Stop only unregisters managers in Auto mode.
        if (IsStarted)
        {
            if (aUpdateMode == UpdateMode.Manual) Scenario.Remove(this);
            else Scenario.Add(this);
        }
        return this;
    }

    /// <summary>A one-shot callback for the next time the queue runs dry; replaces an earlier one.</summary>
    public ZelTaskManager OnComplete(Action aCallback)
    {
        _completeDelegate = aCallback;
        return this;
    }

    public void Start()
    {
        // Leaves a running manager untouched, including its pause flag, so adding a step does not
        // resume a paused sequence.
        if (IsStarted) return;
        if (_updateMode == UpdateMode.Auto) Scenario.Add(this);
        // A stopped manager keeps its current step; only an idle one takes the first queued step.
        if (!_isHasTask) NextTask(false);
        IsPaused = false;
        IsStarted = true;
    }

    /// <summary>Stops running; the queue and the current step stay.</summary>
    public void Stop()
    {
        if (!IsStarted) return;
        if (_updateMode == UpdateMode.Auto) Scenario.Remove(this);
        // _delay is left alone, so a delay stopped half-way continues from the time it had already
        // waited.
        IsStarted = false;
    }

    /// <summary>Stops and releases every step, the current one too, so steps added afterwards run from a clean start.</summary>
    public void Kill()
    {
        // Comes first so the manager is unregistered, and IsStarted being false lets the next
        // Append start it again. EventFinished is not raised, and a callback set through
        // OnComplete stays for a later completion.
        Stop();
        for (int i = 0; i < _queue.Count; i++) _queue[i].Release();
        _queue.Clear();
        if (_isHasTask) _currentTask.Release();
        _currentTask = null;
        _isHasTask = false;
        _delay = 0f;
    }

    /// <summary>Abandons the current step (a cycled queue gets it back at the end).</summary>
    public void Break()
    {
        // The next step is only selected here and runs on a later Execute. If none is waiting, the
        // manager becomes idle and a later Execute reports completion.
        if (_isHasTask) NextTask(_currentTask.IgnoreCycle);
    }

    public void Execute()
    {
        if (!IsStarted || IsPaused) return;
        if (!_isHasTask)
        {
            // Stopping before the callbacks lets a listener add steps and have Append really start
            // the manager; while IsStarted was still true, Start would return early.
            Stop();
            EventFinished?.Invoke(this);
            // Read after the event, so a callback registered by an event listener is used this
            // time. Clearing the field before the call lets the callback register its own
            // successor without losing it.
            var complete = _completeDelegate;
            _completeDelegate = null;
            complete?.Invoke();
            return;
        }
        // Remembered because the callback may call Break or Kill and so change _currentTask before
        // Execute returns.
        var task = _currentTask;
        // A step that broke or replaced itself inside its callback has already moved the queue on.
        if (task.Execute() && ReferenceEquals(task, _currentTask) && _isHasTask) NextTask(task.IgnoreCycle);
    }

    void NextTask(bool aIgnoreCycle)
    {
        if (_isHasTask)
        {
            // Release also empties a step object the caller kept, so it must be filled again
            // before reuse. When cycling, current A with B and C waiting becomes current B with C
            // and A waiting.
            if (!IsCycled || aIgnoreCycle) _currentTask.Release();
            else _queue.Add(_currentTask);
        }
        // The finished step is requeued before this, so a cycled manager with a single step gets
        // the same step back. A null result marks the manager idle.
        _currentTask = _queue.PopFirst();
        _isHasTask = _currentTask != null;
        // A delay broken or killed half-way must not count towards the next one.
        _delay = 0f;
    }

    bool DelayProcess(float aTime)
    {
        float s = _delay + World.Current.Clock.DeltaTime;
        // Time past the target is dropped, not carried over: a 0.5 second delay with 0.2 second
        // frames reaches 0.2, 0.4 and 0.6, and ends on the third call.
        if (aTime <= s)
        {
            _delay = 0f;
            return true;
        }
        _delay = s;
        return false;
    }
}
