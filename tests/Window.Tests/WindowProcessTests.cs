/*
 * Starts a child that hangs under a 3-second limit and checks that the failure carries what the
 * child had printed.
 */
using Xunit.Sdk;

namespace Lanternfall.Window.Tests;

public class WindowProcessTests
{
    [Fact]
    public void A_child_that_hangs_is_killed_and_fails_the_test_with_its_output()
    {
        var started = DateTime.UtcNow;
        var failure = Assert.Throws<XunitException>(() => WindowProcess.Run(TimeSpan.FromSeconds(3), "hang"));
        Assert.Contains("did not finish in 3 s and was killed", failure.Message);
        Assert.Contains("hanging on purpose", failure.Message);
        // Bounds the kill and the reading of output too.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(30));
    }
}
