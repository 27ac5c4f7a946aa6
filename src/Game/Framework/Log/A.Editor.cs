/*
 * Sends lines through A's private Send with the editor flag set, so Passes judges them by
 * editorVerbosity and Compose puts the editor prefix before the sender. The message parameters are
 * plain objects, so an interpolated argument becomes a string before the filter runs.
 */
using Lanternfall.Engine;

namespace Zelkova;

public static partial class A
{
    /// <summary>Messages meant for the development host, filtered by <see cref="editorVerbosity"/>.</summary>
    public static class Editor
    {
        public static void Log(object aMessage, object aSender = null, object aContext = null, string aHexColor = null) =>
            Send(LogLevel.Info, -1, true, LogKind.Normal, aSender, aMessage, false, aHexColor, false, aContext);

        /// <summary>
        /// Gets through even at Verbosity.None, but not while enabled is false.
        /// </summary>
        public static void LogForce(object aMessage, object aSender = null, object aContext = null, string aHexColor = null) =>
            Send(LogLevel.Info, -1, true, LogKind.Normal, aSender, aMessage, false, aHexColor, true, aContext);

        /// <summary>The colour is accepted for symmetry with <see cref="Log"/>; verbose lines always use the verbose grey.</summary>
        public static void Verbose(object aMessage, object aSender = null, object aContext = null, string aHexColor = null) =>
            Send(LogLevel.Info, -1, true, LogKind.Normal, aSender, aMessage, true, aHexColor, false, aContext);

        /// <summary>
        /// Dropped at Verbosity.Errors, where only errors and forced lines pass.
        /// </summary>
        public static void Warning(object aMessage, object aSender = null, object aContext = null) =>
            Send(LogLevel.Warning, -1, true, LogKind.Warning, aSender, aMessage, false, null, false, aContext);

        public static void Error(object aMessage, object aSender = null, object aContext = null) =>
            Send(LogLevel.Error, -1, true, LogKind.Error, aSender, aMessage, false, null, false, aContext);
    }
}
