namespace Lanternfall.Engine;

/// <summary>
/// Measures the world's real time, so that timings repeat in headless runs (which advance real time by the
/// fixed frame time) and game code never reads the machine clock.
/// </summary>
public sealed class RealTimeStopwatch
{
    double _started, _stoppedAt;
    bool _running;

    public void Restart() { _started = Now; _running = true; }
    public void Stop() { if (_running) { _stoppedAt = Now; _running = false; } }
    public double ElapsedSeconds => (_running ? Now : _stoppedAt) - _started;
    public long ElapsedMilliseconds => (long)Math.Round(ElapsedSeconds * 1000.0);

    static double Now => World.Current.Clock.RealTimeDouble;
}
