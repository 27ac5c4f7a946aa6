using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: Xunit.TestFramework("Lanternfall.Window.Tests.WindowTestFramework", "Lanternfall.Window.Tests")]

namespace Lanternfall.Window.Tests;

/// <summary>The standard framework, plus one line in the default output when the window tests are skipped, and why.</summary>
public sealed class WindowTestFramework : XunitTestFramework
{
    public WindowTestFramework(IMessageSink messageSink) : base(messageSink)
    {
        var reason = DisplayFactAttribute.SkipReason;
        if (reason != null) messageSink.OnMessage(new DiagnosticMessage("Window tests skipped: " + reason));
    }
}
