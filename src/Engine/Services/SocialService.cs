namespace Lanternfall.Engine;

/// <summary>
/// Stand-in for the social service: started with an init-complete and a hide-game callback; initialised a frame
/// after start, never logged in on this platform. There is no overlay, so the hide-game callback is never run.
/// </summary>
public sealed class SocialService
{
    public const string ServiceName = "social";

    readonly ServiceContext _context;
    Action _onInitComplete;
    bool _initPending;
    int _startFrame;

    internal SocialService(ServiceContext context) => _context = context;

    public bool IsStarted { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => false;
    /// <summary>The application id the host configured; empty when none.</summary>
    public string AppId { get; set; } = "";

    public void Start(Action onInitComplete, Action<bool> onHideGame)
    {
        if (IsStarted) return;
        IsStarted = true;
        _onInitComplete = onInitComplete;
        _ = onHideGame; // no overlay ever hides the game here
        _initPending = true;
        _startFrame = _context.World.Clock.FrameCount;
        _context.Recorder.Record(ServiceName, "Start", [new("appId", AppId ?? "")]);
    }

    internal void Pump(int frame)
    {
        if (!_initPending || frame <= _startFrame) return;
        _initPending = false;
        IsInitialized = true;
        _context.Recorder.Record(ServiceName, "InitComplete");
        var callback = _onInitComplete;
        _onInitComplete = null;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { EngineLog.Exception(e, "social init-complete callback"); }
    }
}
