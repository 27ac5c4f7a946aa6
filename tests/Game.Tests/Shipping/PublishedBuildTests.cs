/*
 * Publishes the game three ways and checks the resulting folders. The fixture holds one task per
 * publish, and a test awaits the tasks it needs, so a failed publish surfaces in the test that
 * uses it. The native build is actually run from an unrelated folder; the Windows and macOS builds
 * are only checked for their files, which works on any host system.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Lanternfall.Game.Tests.Shipping;

/// <summary>
/// `dotnet publish` of the executable, as the README tells a player to: each publish builds in its own folder
/// below one temporary folder, so it neither touches the tree's bin/obj nor collides with another test run.
/// The three publishes start together when the class is first used.
/// </summary>
public sealed class PublishFixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "lanternfall-publish-" + Guid.NewGuid().ToString("N")[..8]);
    public Task<string> Native { get; }
    public Task<string> Windows { get; }
    public Task<string> MacOs { get; }

    public PublishFixture()
    {
        // Must come before the publishes, which use this folder as their working directory.
        Directory.CreateDirectory(Root);
        Native = Publish("native");
        Windows = Publish("win-x64", "-r", "win-x64");
        MacOs = Publish("osx-arm64", "-r", "osx-arm64");
    }

    /// <summary>
    /// Task.Run moves the blocking wait for dotnet off the constructor's thread, so all three can
    /// run side by side. A failed assertion or a timeout inside is kept in the task and thrown
    /// again when a test awaits it.
    /// </summary>
    Task<string> Publish(string name, params string[] extra) => Task.Run(() =>
    {
        var output = Path.Combine(Root, name);
        // Output and intermediate files both go to folders named after the publish; "win-x64" uses
        // win-x64 and win-x64-build. Sharing them would let parallel builds of the same project
        // overwrite each other.
        var args = new List<string>
        {
            "publish", Path.Combine(RepositoryRoot(), "src", "Lanternfall"), "-c", "Release", "-o", output,
            "--artifacts-path", Path.Combine(Root, name + "-build"), "-nologo", "-v", "q",
        };
        args.AddRange(extra);
        var run = ChildProcess.Run("dotnet", args, Root, TimeSpan.FromMinutes(4));
        Assert.True(run.ExitCode == 0, $"dotnet publish {name} failed:\n{run.Output}");
        return output;
    });

    static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the drive root, where Parent is null and the loop
        // ends without a match.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternfall.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Lanternfall.slnx above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        // A publish still running would be writing into the folder about to be deleted, so all
        // three are waited for. Failures are dropped here because the awaiting test reports them.
        try { Task.WaitAll(Native, Windows, MacOs); } catch (AggregateException) { }
        // A file still in use leaves the temporary folder behind instead of failing the run.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public class PublishedBuildTests : IClassFixture<PublishFixture>
{
    readonly PublishFixture _publish;

    public PublishedBuildTests(PublishFixture publish) => _publish = publish;

    [Fact]
    public async Task Published_program_starts_from_another_folder_and_loads_a_level()
    {
        var dir = await _publish.Native;
        var program = Path.Combine(dir, OperatingSystem.IsWindows() ? "Lanternfall.exe" : "Lanternfall");
        Assert.True(File.Exists(program), "no program in the published folder");
        Assert.True(Directory.Exists(Path.Combine(dir, "content", "scenes")), "no content next to the published program");

        // Started from a folder that has no content anywhere above it.
        var elsewhere = Directory.CreateDirectory(Path.Combine(_publish.Root, "elsewhere")).FullName;
        var report = Path.Combine(elsewhere, "report.json");
        // The working directory is the empty folder, so the program can find its content only from
        // its own location.
        var run = ChildProcess.Run(program,
            ["--headless", "--frames", "120", "--data-dir", Path.Combine(elsewhere, "data"), "--report", report],
            elsewhere, Bounded.ChildLimit);
        Assert.True(run.ExitCode == 0, $"the published program failed:\n{run.Output}");

        var scenes = JsonNode.Parse(File.ReadAllText(report))!["scenes"]!.AsArray().Select(s => (string)s!["name"]).ToList();
        // Exit code 0 alone would not show that a level was reached; the report must list it among
        // the scenes within the 120 frames.
        Assert.Contains("Levels/Level1", scenes);
    }

    [Fact]
    public async Task Windows_and_macOS_builds_publish_with_their_native_library()
    {
        var windows = await _publish.Windows;
        var mac = await _publish.MacOs;
        // Each folder is paired with its program name and native library, since both differ by
        // system; the content check is the same for both.
        foreach (var (dir, files) in new[]
                 {
                     (windows, new[] { "Lanternfall.exe", "raylib.dll" }),
                     (mac, new[] { "Lanternfall", "libraylib.dylib" }),
                 })
        {
            foreach (var file in files) Assert.True(File.Exists(Path.Combine(dir, file)), $"{file} missing in {dir}");
            Assert.True(File.Exists(Path.Combine(dir, "content", "scenes", "Start.json")), $"no content in {dir}");
        }
    }
}
