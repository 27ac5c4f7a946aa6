namespace Lanternfall;

/// <summary>
/// The last line of defence: an exception nothing else handled ends the run with one line on stderr that names
/// the log file, the whole trace in that file, and exit status 1 (the trace on stderr when no log file takes it).
/// </summary>
public static class UnhandledFault
{
    public const int ExitStatus = 1;

    /// <summary>The log file of the latest session. Kept after the session closes it: the report is appended after
    /// the run's own cleanup.</summary>
    public static string LogPath { get; set; }

    /// <summary>
    /// For the executable: a fault on another thread ends the process from there, reported the same way and with
    /// the same status (instead of the runtime's own trace and an abort).
    /// </summary>
    public static void HandleOtherThreads(TextWriter error) =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Report(ex, error);
            Environment.Exit(ExitStatus);
        };

    public static int Guard(Func<int> run, TextWriter error)
    {
        try { return run(); }
        catch (Exception e)
        {
            Report(e, error);
            return ExitStatus;
        }
    }

    public static void Report(Exception e, TextWriter error)
    {
        string summary = $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
        string log = LogPath;
        if (log != null)
        {
            try
            {
                File.AppendAllText(log, $"{DateTime.Now:HH:mm:ss.fff} Fatal   {e}{Environment.NewLine}");
                error.WriteLine($"Lanternfall stopped on an unexpected error ({summary}); the details are in {log}");
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        error.WriteLine($"Lanternfall stopped on an unexpected error ({summary}); no log file took the details, so they follow.");
        error.WriteLine(e.ToString());
    }
}
