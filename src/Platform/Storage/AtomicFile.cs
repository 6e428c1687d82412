using System.Runtime.InteropServices;
using System.Text;

namespace Boltwork.Platform;

/// <summary>Replaces a file's content so that a crash at any moment leaves the old or the new content.</summary>
public static partial class AtomicFile
{
    /// <summary>
    /// <paramref name="ownerOnly"/>: the file is readable and writable by its owner alone, from the
    /// moment it exists (the temporary file is made so), for contents that are a credential.
    /// </summary>
    public static void Write(string path, string text, bool ownerOnly = false)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        // Each write has a temporary file of its own, so two saves at once never write into one another.
        var temporary = Path.Combine(directory, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // The mode applies from the moment the file exists, so a credential is never readable by others.
        if (ownerOnly && !OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes);
                // The data must be on the disk before the rename makes it the file's content.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        // The rename itself lives in the folder: until the folder is flushed, a crash may undo it.
        FlushDirectory(directory);
    }

    /// <summary>
    /// Writes the folder's entries to the disk (fsync of the folder on Unix-like systems). False when
    /// that failed; on Windows, where a folder cannot be flushed this way, true without doing anything.
    /// </summary>
    public static bool FlushDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return true;
        // Read-only is all a folder needs to be flushed (the O_DIRECTORY flag differs between processors).
        int fd = Native.open(directory, Native.O_RDONLY);
        if (fd < 0) return false;
        try
        {
            return Native.fsync(fd) == 0;
        }
        finally
        {
            // The handle only read the folder: a failed close cannot lose what fsync reported.
            _ = Native.close(fd);
        }
    }

    private static partial class Native
    {
        public const int O_RDONLY = 0;

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        public static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int fsync(int fd);

        [LibraryImport("libc")]
        public static partial int close(int fd);
    }
}
