using System.Runtime.InteropServices;

namespace Lanternfall.Engine;

/// <summary>The few C library calls the data files need where .NET has no form of them (Linux and macOS only).</summary>
internal static partial class Posix
{
    /// <summary>O_CLOEXEC: a process the game starts must not inherit the descriptor.</summary>
    public static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    /// <summary>O_NONBLOCK: a pipe is opened without waiting for a writer.</summary>
    public static int NonBlocking => OperatingSystem.IsMacOS() ? 0x4 : 0x800;

    public const int LockExclusive = 2, LockNonBlocking = 4;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    public static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int Close(int fd);
}
