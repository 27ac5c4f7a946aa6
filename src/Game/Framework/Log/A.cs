/*
 * Turns log calls into lines for EngineLog. The public methods fix the level, kind and flags and
 * pass them to a Send overload, which asks Passes, gets the message as characters and hands over
 * to the last Send. There Compose builds the markup in a rented LineBuffer, LogMarkup removes it
 * when stripHtmlTags is set, and the buffers go back. CompileMessage takes similar steps but
 * returns the line instead of writing it. Assert stands apart, with its own builder, and only
 * stores its text.
 */
using System.Diagnostics;
using System.Text;
using Lanternfall.Engine;

namespace Zelkova;

/// <summary>
/// The program's logging front end: filters by verbosity, decorates with rich-text markup and hands the
/// line to the platform log. Lines are composed in reused per-thread buffers.
/// </summary>
public static partial class A
{
    /// <summary>
    /// Used only for filtering in Passes; the severity that reaches the platform log is the
    /// separate LogLevel argument, so a new log method has to set both.
    /// </summary>
    public enum LogKind { Normal = 0, Warning = 1, Error = 2 }

    /// <summary>
    /// The default value, with success false and message null, stands for a message that was
    /// filtered out.
    /// </summary>
    public struct LogResult
    {
        public bool success;
        public string message;
    }

    public static Verbosity verbosity = Verbosity.Normal;
    public static Verbosity editorVerbosity = Verbosity.Normal;
    /// <summary>
    /// False silences forced lines and assertions too, since both Passes and Assert return early on
    /// it.
    /// </summary>
    public static bool enabled = true;
    /// <summary>
    /// Applied to the finished line, so markup inside a message or sender goes through the same
    /// step as the tags Compose adds.
    /// </summary>
    public static bool stripHtmlTags;

    const string _editorPrefix = "[Editor] ";
    /// <summary>
    /// The four colour constants only open a tag, which Compose must close; _importantMark closes
    /// its own.
    /// </summary>
    const string _verboseColor = "<color=#666666>";
    const string _senderColor = "<color=#6b854a>";
    const string _senderColorImportant = "<color=#785814>";
    const string _verboseSenderColor = "<color=#6b854a>";
    const string _importantMark = "<b><color=#f4c560><size=14>★ </size></color></b>";
    const string _separator = " ► ";

    static readonly StringBuilder _stringBuilder = new(256);

    /// <summary>The text of the last assertion that held; asserts compose it but never log it.</summary>
    public static string LastAssertText { get; private set; }

    public static void Log(object aMessage, object aSender = null, object aContext = null, string aHexColor = null) =>
        Send(LogLevel.Info, -1, false, LogKind.Normal, aSender, aMessage, false, aHexColor, false, aContext);

    /// <summary>
    /// Has no LogLine overload, so an interpolated argument is formatted into a new string before
    /// the call, even while enabled is false.
    /// </summary>
    public static void LogForce(object aMessage, object aSender = null, object aContext = null, string aHexColor = null) =>
        Send(LogLevel.Info, -1, false, LogKind.Normal, aSender, aMessage, false, aHexColor, true, aContext);

    public static void Verbose(object aMessage, object aSender = null, object aContext = null) =>
        Send(LogLevel.Info, -1, false, LogKind.Normal, aSender, aMessage, true, null, false, aContext);

    public static void Warning(object aMessage, object aSender = null, object aContext = null) =>
        Send(LogLevel.Warning, -1, false, LogKind.Warning, aSender, aMessage, false, null, false, aContext);

    public static void Error(object aMessage, object aSender = null, object aContext = null) =>
        Send(LogLevel.Error, -1, false, LogKind.Error, aSender, aMessage, false, null, false, aContext);

    // Interpolated messages ($"… {x}") are formatted into a reused buffer: a warm line allocates nothing.

    public static void Log(ref LogLine aMessage, object aSender = null, object aContext = null, string aHexColor = null) =>
        Send(LogLevel.Info, -1, false, LogKind.Normal, aSender, ref aMessage, false, aHexColor, false, aContext);

    public static void Verbose(ref LogLine aMessage, object aSender = null, object aContext = null) =>
        Send(LogLevel.Info, -1, false, LogKind.Normal, aSender, ref aMessage, true, null, false, aContext);

    public static void Warning(ref LogLine aMessage, object aSender = null, object aContext = null) =>
        Send(LogLevel.Warning, -1, false, LogKind.Warning, aSender, ref aMessage, false, null, false, aContext);

    public static void Error(ref LogLine aMessage, object aSender = null, object aContext = null) =>
        Send(LogLevel.Error, -1, false, LogKind.Error, aSender, ref aMessage, false, null, false, aContext);

    /// <summary>
    /// <paramref name="aCondition"/> is true when the fault is present. Composes the text, optionally breaks into an
    /// attached debugger, and never stops the caller.
    /// </summary>
    public static void Assert(bool aCondition, object aMessage, object aSender = null, object aContext = null, bool aBreak = true)
    {
        // Verbosity plays no part here: a fault is composed at any level.
        if (!aCondition || !enabled) return;
        var sb = _stringBuilder;
        if (aSender != null) sb.Append("<b>").Append(aSender).Append("</b>").Append(_separator);
        sb.Append(aMessage);
        string text = sb.ToString();
        // The builder is shared between calls; without this the next assertion's text would begin
        // with this one's.
        sb.Clear();
        LastAssertText = stripHtmlTags ? LogMarkup.Strip(text) : text;
        // LastAssertText is already set at this point, so it can be read in the debugger.
        if (aBreak && Debugger.IsAttached) Debugger.Break();
    }

    static void Send(LogLevel level, int aImportance, bool aIsEditor, LogKind aLogKind, object aSender, object aMessage,
        bool aIsVerbose, string aHexColor, bool aForce, object aContext)
    {
        // Text runs only after the filter passes, so a dropped message never pays for its
        // ToString.
        if (Passes(aIsEditor, aLogKind, aIsVerbose, aForce))
            Send(level, aImportance, aIsEditor, aSender, Text(aMessage), aIsVerbose, aHexColor, aContext);
    }

    static void Send(LogLevel level, int aImportance, bool aIsEditor, LogKind aLogKind, object aSender, ref LogLine aMessage,
        bool aIsVerbose, string aHexColor, bool aForce, object aContext)
    {
        // The release sits in a finally because it is due even when the line is filtered out or
        // writing throws; the text is used up before then.
        try
        {
            if (Passes(aIsEditor, aLogKind, aIsVerbose, aForce))
                Send(level, aImportance, aIsEditor, aSender, aMessage.Text, aIsVerbose, aHexColor, aContext);
        }
        finally { aMessage.Release(); }
    }

    static void Send(LogLevel level, int aImportance, bool aIsEditor, object aSender, ReadOnlySpan<char> aMessage, bool aIsVerbose,
        string aHexColor, object aContext)
    {
        var line = LineBuffer.Rent();
        // The flag is read once and the null test stands for it afterwards, so a change halfway
        // through cannot leave a buffer unreturned.
        var plain = stripHtmlTags ? LineBuffer.Rent() : null;
        try
        {
            Compose(line, aImportance, aIsEditor, aSender, aMessage, aIsVerbose, aHexColor);
            if (plain != null) LogMarkup.AppendPlain(line.Span, plain);
            EngineLog.Write(level, (plain ?? line).Span, aContext);
        }
        finally
        {
            LineBuffer.Return(line);
            if (plain != null) LineBuffer.Return(plain);
        }
    }

    /// <summary>
    /// A null message gives an empty span, so the line is still written with its prefix and sender.
    /// </summary>
    static ReadOnlySpan<char> Text(object aMessage) => (aMessage as string ?? aMessage?.ToString()).AsSpan();

    /// <summary>Decides whether a message passes the current level and, when it does, composes its line.</summary>
    public static LogResult CompileMessage(int aImportance, bool aIsEditor, LogKind aLogKind, object aSender, object aMessage,
        bool aIsVerbose, string aHexColor, bool aForce)
    {
        if (!Passes(aIsEditor, aLogKind, aIsVerbose, aForce)) return default;
        var line = LineBuffer.Rent();
        Compose(line, aImportance, aIsEditor, aSender, Text(aMessage), aIsVerbose, aHexColor);
        // Copied out before the buffer goes back, since the span is only a view of memory that the
        // next renter may overwrite.
        string text = line.Span.ToString();
        LineBuffer.Return(line);
        return new LogResult { success = true, message = stripHtmlTags ? LogMarkup.Strip(text) : text };
    }

    static void Compose(LineBuffer sb, int aImportance, bool aIsEditor, object aSender, ReadOnlySpan<char> aMessage, bool aIsVerbose,
        string aHexColor)
    {
        // Negative means ordinary. Any value from 0 up gets the star, but only 0 and 1 add outer
        // tags.
        bool important = aImportance >= 0;
        string closing = null;
        if (important)
        {
            sb.Append(_importantMark);
            if (aImportance == 1) { sb.Append("<b>"); closing = "</b>"; }
            else if (aImportance == 0) { sb.Append("<size=14><b>"); closing = "</b></size>"; }
        }

        bool colorOpen = false;
        if (aIsVerbose)
        {
            sb.Append(_verboseColor);
            colorOpen = true;
        }
        else if (!string.IsNullOrEmpty(aHexColor))
        {
            sb.Append("<color=");
            // Both ff0000 and #ff0000 end up as #ff0000.
            if (aHexColor[0] != '#') sb.Append('#');
            sb.Append(aHexColor).Append('>');
            colorOpen = true;
        }

        if (aIsEditor) sb.Append(_editorPrefix);
        if (aSender != null)
        {
            // Verbose wins over important. The sender's tag closes before the separator, so the
            // separator and message fall back to the line's own colour, if it has one.
            sb.Append(important && !aIsVerbose ? _senderColorImportant : aIsVerbose ? _verboseSenderColor : _senderColor);
            sb.Append(aSender as string ?? aSender.ToString()).Append("</color>").Append(_separator);
        }
        sb.Append(aMessage);
        // Tags close in reverse order of opening: the colour was opened inside the bold and size
        // tags.
        if (colorOpen) sb.Append("</color>");
        if (closing != null) sb.Append(closing);
    }

    static bool Passes(bool aIsEditor, LogKind aLogKind, bool aIsVerbose, bool aForce)
    {
        if (!enabled) return false;
        var level = aIsEditor ? editorVerbosity : verbosity;
        if (!aForce && level == Verbosity.None) return false;
        // Verbosity.None arrives here only when forced and falls to the last case, which lets it
        // through. At Errors, a warning is dropped while a forced info line passes; Normal looks
        // at the verbose flag alone.
        return level switch
        {
            Verbosity.Normal => !aIsVerbose,
            Verbosity.ErrorsAndWarnings => aForce || aLogKind != LogKind.Normal,
            Verbosity.Errors => aForce || aLogKind == LogKind.Error,
            _ => true,
        };
    }
}
