using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Lanternfall.Engine;

/// <summary>
/// Replaces a file whole: writes "&lt;file&gt;.new", flushes it to disk, renames it over, then flushes the folder so
/// the rename itself survives a power cut. A crash never leaves half a file.
/// </summary>
internal static class SafeFile
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The files read whole (preferences, reminders, remote settings) hold a few kilobytes; one far larger is damaged
    /// and, read whole, would not fit in memory.
    /// </summary>
    public const long MaxReadBytes = 64L << 20;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's text; <see cref="InvalidDataException"/> when it is larger than <see cref="MaxReadBytes"/>.</summary>
    public static string Read(string path) => Read(path, out _);

    /// <summary>As <see cref="Read(string)"/>; <paramref name="notUtf8"/> says that some bytes were no UTF-8 text and
    /// were read as U+FFFD, so that writing the text back would lose them.</summary>
    public static string Read(string path, out bool notUtf8)
    {
        FileFaults.CheckRead(path);
        var bytes = ReadBytes(path, MaxReadBytes, "this file", ownFile: true);
        notUtf8 = false;
        try { StrictUtf8.GetCharCount(bytes.GetBuffer(), 0, (int)bytes.Length); }
        catch (DecoderFallbackException) { notUtf8 = true; }
        return Decode(bytes);
    }

    /// <summary>
    /// The file's text, read no further than <paramref name="maxBytes"/>: <see cref="InvalidDataException"/> naming
    /// <paramref name="what"/> when there is more. Counted as it is read, since a device or a pipe ("/dev/zero")
    /// gives no size and would be read until memory runs out.
    /// </summary>
    /// <param name="ownFile">A file of the game's own (its data folder, its content): a pipe in its place is read as it
    /// stands, without waiting for something to write into it (a script or a device named on the command line is
    /// waited for).</param>
    public static string ReadText(string path, long maxBytes, string what, bool ownFile = false) => Decode(ReadBytes(path, maxBytes, what, ownFile));

    /// <summary>
    /// As <see cref="ReadText"/>, but a source that sends nothing for <paramref name="idle"/> (a pipe nobody writes
    /// to, which would block the open or the read for good) ends the wait with a <see cref="TimeoutException"/>.
    /// The read goes on in the background until its source ends; a source that keeps sending is read to its end.
    /// </summary>
    public static string ReadTextWaiting(string path, long maxBytes, string what, TimeSpan idle)
    {
        var progress = new ReadProgress();
        var read = Task.Factory.StartNew(() => Decode(ReadBytes(path, maxBytes, what, progress: progress)),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        long seen = 0;
        // WaitAny, not Wait: a read that failed rethrows below as itself, not wrapped.
        while (Task.WaitAny([read], idle) < 0)
        {
            long now = Interlocked.Read(ref progress.Bytes);
            if (now == seen) throw new TimeoutException($"nothing came from it for {idle.TotalSeconds:0.#} s");
            seen = now;
        }
        return read.GetAwaiter().GetResult();
    }

    sealed class ReadProgress
    {
        public long Bytes;
    }

    static string Decode(MemoryStream bytes)
    {
        bytes.Position = 0;
        using var reader = new StreamReader(bytes, Utf8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static MemoryStream ReadBytes(string path, long maxBytes, string what, bool ownFile = false, ReadProgress progress = null)
    {
        using var stream = OpenToRead(path, ownFile);
        long known = stream.CanSeek ? stream.Length : 0;
        if (known > maxBytes) throw TooLarge($"{FormatSize(known)} is more than", what, maxBytes);
        var bytes = new MemoryStream((int)Math.Max(known, 256));
        var buffer = new byte[1 << 16];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + n > maxBytes) throw TooLarge($"it goes on past {FormatSize(maxBytes)}, more than", what, maxBytes);
            bytes.Write(buffer, 0, n);
            if (progress != null) Interlocked.Add(ref progress.Bytes, n);
        }
        return bytes;
    }

    /// <summary>
    /// A pipe where a data file goes held the plain open until a writer came, which never does: the start hung with no
    /// window, deaf to a first Ctrl+C. Opened without waiting, one with no writer reads as empty (and is then damaged
    /// like any file that is no store); one whose writer sends nothing fails its read with an IOException.
    /// </summary>
    static FileStream OpenToRead(string path, bool ownFile)
    {
        if (ownFile && !OperatingSystem.IsWindows())
        {
            int fd = -1;
            try { fd = Posix.Open(path, Posix.NonBlocking | Posix.CloseOnExec); } // read-only
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            if (fd >= 0) return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1 << 16);
            // Not found, not allowed: the plain open below says which.
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16);
    }

    static InvalidDataException TooLarge(string lead, string what, long maxBytes) =>
        new($"{lead} {what} can be (at most {FormatSize(maxBytes)})");

    static string FormatSize(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";

    public static void Write(string path, string text)
    {
        string temp = path + ".new";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                // A simulated full disk fails here, with the new file begun, as a real one does.
                FileFaults.CheckWrite(path);
                var bytes = Utf8.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves no half-written temporary file behind; the old file is untouched.
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
        FlushFolderOf(path);
    }

    /// <summary>
    /// A file the user named (a report, a recording): replaced whole as <see cref="Write"/> does, except that a device
    /// or a link into one ("/dev/stdout") is written to, not replaced, and so is a file in a folder that takes no
    /// new file or whose name leaves no room for the temporary one's.
    /// </summary>
    public static void WriteOutput(string path, string text)
    {
        if (!IsDevice(path))
        {
            try
            {
                Write(path, text);
                return;
            }
            catch (UnauthorizedAccessException) when (File.Exists(path)) { }
            // A name that fits with no room for ".new".
            catch (PathTooLongException) { }
        }
        File.WriteAllText(path, text, Utf8);
    }

    static bool IsDevice(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return false;
        string full = Path.GetFullPath(path);
        try { full = File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full; }
        catch (IOException) { }
        return full.StartsWith("/dev/", StringComparison.Ordinal) || full.StartsWith("/proc/", StringComparison.Ordinal);
    }

    /// <summary>The name a damaged file, or a folder in a file's place, is put aside under: "&lt;path&gt;.damaged-&lt;UTC time&gt;".</summary>
    public static string DamagedName(string path) =>
        path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A folder where the file <paramref name="path"/> belongs refuses every write of it, run after run: it is moved
    /// aside whole, under <see cref="DamagedName"/>, and one warning says "&lt;what&gt; &lt;path&gt; is a folder; moved it to
    /// &lt;aside&gt; and &lt;then&gt;." False when no folder is there. When one is but cannot be moved, the warning says why
    /// and <paramref name="stuck"/> is true: the caller keeps the file in memory and leaves the folder alone.
    /// </summary>
    public static bool MoveFolderInTheWay(string path, string what, string then, out bool stuck)
    {
        stuck = false;
        if (path == null || !Directory.Exists(path)) return false;
        string aside;
        try { aside = MoveFolderAside(path, DamagedName(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stuck = true;
            aside = $"(nowhere: {e.Message}; the file is left as it is)";
        }
        EngineLog.Warning($"{what} {path} is a folder; moved it to {aside} and {then}.");
        return true;
    }

    /// <summary>Moves a file to a name that is not taken yet: "&lt;stem&gt;", else "&lt;stem&gt;-2", "-3"…; returns the name used.</summary>
    public static string MoveAside(string path, string stem) => ToFreeName(stem, target => File.Move(path, target, overwrite: false));

    /// <summary>Moves a folder to a name that is not taken yet, as <see cref="MoveAside"/> names it.</summary>
    public static string MoveFolderAside(string path, string stem) => ToFreeName(stem, target => Directory.Move(path, target));

    /// <summary>Copies a file to a name that is not taken yet, as <see cref="MoveAside"/> names it.</summary>
    public static string CopyAside(string path, string stem) => ToFreeName(stem, target => File.Copy(path, target, overwrite: false));

    static string ToFreeName(string stem, Action<string> place)
    {
        for (int n = 1; ; n++)
        {
            string target = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try { place(target); }
            // Taken between the look and the move (another copy of the game): try the next name.
            catch (IOException) when (File.Exists(target)) { continue; }
            FlushFolderOf(target);
            return target;
        }
    }

    /// <summary>fsync on the folder, where the platform has it; a rename is only durable once its folder is.</summary>
    static void FlushFolderOf(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        string folder = Path.GetDirectoryName(Path.GetFullPath(path));
        try
        {
            int fd = Posix.Open(folder, 0);
            if (fd < 0) return;
            Posix.Fsync(fd);
            Posix.Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
