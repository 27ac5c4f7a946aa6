/*
 * Adds itself to the engine log on construction and collects lines until it is disposed. The
 * switches are saved by field initialisers, so construct it before changing them.
 */
using Lanternfall.Engine;
using Zelkova;

namespace Lanternfall.Game.Tests.Framework;

/// <summary>Captures raw platform-log lines and restores the logger's switches afterwards.</summary>
public sealed class CapturedLog : ILogSink, IDisposable
{
    readonly Verbosity _verbosity = A.verbosity, _editorVerbosity = A.editorVerbosity;
    readonly bool _enabled = A.enabled, _strip = A.stripHtmlTags;

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public CapturedLog() => EngineLog.AddSink(this);

    /// <summary>
    /// The span is valid only during this call, so its text is copied.
    /// </summary>
    public void Write(LogLevel level, ReadOnlySpan<char> message, object context) => Lines.Add((level, message.ToString()));

    /// <summary>
    /// Fails unless exactly one line was captured.
    /// </summary>
    public string Single() => Assert.Single(Lines).Text;

    public void Dispose()
    {
        EngineLog.RemoveSink(this);
        A.verbosity = _verbosity;
        A.editorVerbosity = _editorVerbosity;
        A.enabled = _enabled;
        A.stripHtmlTags = _strip;
    }
}
