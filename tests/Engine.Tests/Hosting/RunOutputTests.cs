using System.Text.Json.Nodes;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Engine.Tests.Hosting;

/// <summary>A report or a recording is replaced whole: a write that fails half-way leaves the file as it was.</summary>
public sealed class RunOutputTests : IDisposable
{
    readonly TempDir _dir = new();

    public void Dispose()
    {
        FileFaults.OnWrite = null;
        _dir.Dispose();
    }

    [Theory]
    [InlineData("report")]
    [InlineData("recording")]
    public void AWriteThatFailsHalfWayLeavesTheEarlierFileWhole(string output)
    {
        string path = _dir.File(output + ".json");
        File.WriteAllText(path, "the earlier run's");
        // A full disk fails the write once it has begun, as a kill mid-write would stop it.
        FileFaults.OnWrite = p => p == path ? new IOException("No space left on device") : null;
        Action write = output == "report"
            ? () => RunReport.Write(path, new JsonObject { ["frames"] = 1 })
            : () => new InputScript([]).Save(path);
        Assert.Throws<IOException>(write);
        Assert.Equal("the earlier run's", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir.Path));

        FileFaults.OnWrite = null;
        write();
        Assert.NotEqual("the earlier run's", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void AReportWhoseNameLeavesNoRoomForTheTemporaryOnesIsStillWritten()
    {
        // 255 bytes is the longest name most file systems take; "<name>.new" would be longer.
        string path = _dir.File(new string('r', 250) + ".json");
        RunReport.Write(path, new JsonObject { ["frames"] = 1 });
        Assert.Contains("\"frames\": 1", File.ReadAllText(path));
    }

    [Fact]
    public void ASectionThatFailsSaysSoInItsPlaceAndTheReportStands()
    {
        var world = new World();
        (string, Func<World, JsonNode>) broken = ("broken", _ => throw new NullReferenceException("a view part is missing"));
        RunReport.Sections.Add(broken);
        var log = new MemoryLogSink();
        EngineLog.AddSink(log);
        try
        {
            var report = RunReport.Build(world, null, log);
            Assert.Equal("NullReferenceException: a view part is missing", (string)report["broken"]!["error"]!);
            Assert.NotNull(report["scenes"]);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("\"broken\" section could not be read"));
        }
        finally
        {
            EngineLog.RemoveSink(log);
            RunReport.Sections.Remove(broken);
        }
    }

    [Fact]
    public void AReportIntoADeviceIsWrittenToItNotPutInItsPlace()
    {
        if (OperatingSystem.IsWindows()) return;
        // "--report /dev/stdout" names a link into a device; a rename would put a plain file in the link's place.
        string link = _dir.File("stdout");
        File.CreateSymbolicLink(link, "/dev/null");
        RunReport.Write(link, new JsonObject { ["frames"] = 1 });
        Assert.Equal("/dev/null", new FileInfo(link).LinkTarget);
        Assert.Equal([link], Directory.GetFiles(_dir.Path));
    }
}
