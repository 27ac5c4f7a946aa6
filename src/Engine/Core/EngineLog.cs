namespace Lanternfall.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The platform log: every line goes to the sinks the host installed (console, file, report).
/// Lines may carry the logger's rich-text markup; sinks decide how to show it. A line reaches the sinks as a span,
/// so an interpolated line (composed in a reused buffer) is written without a string being made for it.
/// </summary>
public static class EngineLog
{
    static readonly List<ILogSink> Sinks = new();
    static readonly object Gate = new();

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    public static void Write(LogLevel level, string message, object context = null) => Write(level, message.AsSpan(), context);

    public static void Write(LogLevel level, ReadOnlySpan<char> message, object context = null)
    {
        lock (Gate)
            foreach (var s in Sinks) s.Write(level, message, context);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Info(ref LogLine line) => Write(LogLevel.Info, ref line);
    public static void Warning(ref LogLine line) => Write(LogLevel.Warning, ref line);
    public static void Error(ref LogLine line) => Write(LogLevel.Error, ref line);

    static void Write(LogLevel level, ref LogLine line)
    {
        try { Write(level, line.Text); }
        finally { line.Release(); }
    }

    /// <summary>Raised for every exception logged through <see cref="Exception"/>, so tests and reports can count them.</summary>
    public static event Action<Exception, object> ExceptionLogged;

    /// <summary>An exception thrown by a callback: logged, and the frame goes on.</summary>
    public static void Exception(Exception e, object context = null)
    {
        Write(LogLevel.Error, $"{e.GetType().Name} in {context}: {e.Message}\n{e.StackTrace}", context);
        ExceptionLogged?.Invoke(e, context);
    }
}

public interface ILogSink
{
    /// <summary>One line; <paramref name="message"/> lives only for the call (copy what is kept).</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message, object context);
}
