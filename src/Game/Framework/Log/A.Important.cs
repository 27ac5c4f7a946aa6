/*
 * Marks lines as important by passing Send an importance of 1 or 0, where ordinary lines pass -1;
 * Compose picks the star and the outer tags from that number. All four methods use LogKind.Normal,
 * so ErrorsAndWarnings and Errors drop their lines unless forced.
 */
using Lanternfall.Engine;

namespace Zelkova;

public static partial class A
{
    /// <summary>Highlighted messages: a star in front, bold (<see cref="Log"/>) or bold and larger (<see cref="High"/>).</summary>
    public static class Important
    {
        public static void Log(object aMessage, object aSender = null, object aContext = null, string aHexColor = null) =>
            Send(LogLevel.Info, 1, false, LogKind.Normal, aSender, aMessage, false, aHexColor, false, aContext);

        public static void LogForce(object aMessage, object aSender = null, object aContext = null, string aHexColor = null) =>
            Send(LogLevel.Info, 1, false, LogKind.Normal, aSender, aMessage, false, aHexColor, true, aContext);

        /// <summary>
        /// Importance 0 is the stronger of the two: it wraps the bold text in a size tag.
        /// </summary>
        public static void High(object aMessage, object aSender = null, object aContext = null, string aHexColor = null) =>
            Send(LogLevel.Info, 0, false, LogKind.Normal, aSender, aMessage, false, aHexColor, false, aContext);

        public static void HighForce(object aMessage, object aSender = null, object aContext = null, string aHexColor = null) =>
            Send(LogLevel.Info, 0, false, LogKind.Normal, aSender, aMessage, false, aHexColor, true, aContext);
    }
}
