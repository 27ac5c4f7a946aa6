using System.Runtime.InteropServices;

namespace Lanternfall.Engine;

/// <summary>
/// One run's hold on its data directory: the folder made if it is missing, and a lock file that this process keeps
/// open for the run, so a second copy of the game on the same folder can tell that it is in use. The operating
/// system lets go of the lock when the process ends, however it ends, so a killed run leaves nothing that blocks.
/// A folder that cannot be used is not an error: <see cref="UnusableBecause"/> says why and the run keeps its
/// progress in memory. On Linux and macOS the folder itself is locked too: a lock file deleted while the game runs
/// (a tidy-up of the folder) would otherwise let a second copy make a new one, lock it and play on the same save.
/// </summary>
public sealed class DataDirectoryClaim : IDisposable
{
    public const string LockFileName = "lanternfall.lock";

    FileStream _lock;
    int _folderLock = -1;

    DataDirectoryClaim(string path) => Path = path;

    public string Path { get; }
    /// <summary>Why the folder cannot hold this run's files; null when it can.</summary>
    public string UnusableBecause { get; private set; }
    /// <summary>True when another running copy of the game holds the folder.</summary>
    public bool HeldByAnotherRun { get; private set; }

    public static DataDirectoryClaim Take(string path)
    {
        var claim = new DataDirectoryClaim(path);
        string lockPath = System.IO.Path.Combine(path, LockFileName);
        try
        {
            Directory.CreateDirectory(path);
            if (!claim.LockFolder())
            {
                claim.HeldByAnotherRun = true;
                return claim;
            }
            // Unbuffered: a write the disk refuses fails here, not again when the file closes.
            claim._lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            if (!claim._lock.CanSeek)
            {
                // A pipe in its place holds nothing and takes no process id: a lock file is made anew.
                claim._lock.Dispose();
                File.Delete(lockPath);
                claim._lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
        }
        catch (IOException e) when (IsLockedElsewhere(e))
        {
            claim.HeldByAnotherRun = true;
            return claim;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            claim.UnusableBecause = e.Message;
            return claim;
        }
        try
        {
            // Writing the process id doubles as the test that the folder takes writes (a read-only disk opens
            // an existing lock file but refuses to change it).
            FileFaults.CheckWrite(lockPath);
            claim._lock.SetLength(0);
            var bytes = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            claim._lock.Write(bytes);
            claim._lock.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            claim.UnusableBecause = e.Message;
        }
        return claim;
    }

    /// <summary>False when another run holds the folder; true when it is this run's now, or cannot be locked (the
    /// lock file still guards it).</summary>
    bool LockFolder()
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            // Read-only, closed on exec: a process the game starts must not inherit the hold.
            int fd = Posix.Open(Path, Posix.CloseOnExec);
            if (fd < 0) return true;
            if (Posix.Flock(fd, Posix.LockExclusive | Posix.LockNonBlocking) == 0)
            {
                _folderLock = fd;
                return true;
            }
            int error = Marshal.GetLastPInvokeError();
            Posix.Close(fd);
            return error is not (11 or 35);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    /// <summary>A lock held by another process: EWOULDBLOCK from flock on Linux (11) and macOS (35), a sharing
    /// violation on Windows (32).</summary>
    static bool IsLockedElsewhere(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) == 32;

    /// <summary>Lets go of the lock; the file stays, empty of meaning once no process holds it.</summary>
    public void Dispose()
    {
        try { _lock?.Dispose(); }
        catch (IOException) { }
        _lock = null;
        if (_folderLock >= 0) Posix.Close(_folderLock);
        _folderLock = -1;
    }
}
