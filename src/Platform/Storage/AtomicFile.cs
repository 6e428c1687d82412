using System.Text;

namespace Boltwork.Platform;

/// <summary>Replaces a file's content so that a crash at any moment leaves the old or the new content.</summary>
public static class AtomicFile
{
    /// <summary>
    /// <paramref name="ownerOnly"/>: the file is readable and writable by its owner alone, from the
    /// moment it exists (the temporary file is made so), for contents that are a credential.
    /// </summary>
    public static void Write(string path, string text, bool ownerOnly = false)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = Path.Combine(directory, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            // Create mode applies only to a new file: a stale temporary from a crash is removed first.
            File.Delete(temporary);
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(temporary, options))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            stream.Write(bytes);
            // The data must be on the disk before the rename makes it the file's content.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
