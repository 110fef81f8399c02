namespace Busline.Engine;

/// <summary>
/// Replaces a small file so that a crash, a kill or a power cut leaves either the old content or the new,
/// never half of either: the new content goes to a temporary file beside it, is flushed to the disk, and is
/// then moved over the old file.
/// </summary>
public static class AtomicFile
{
    /// <summary>How many temporary names are tried beside the file (<c>NAME.tmp</c>, <c>NAME.tmp1</c>, ...).</summary>
    public const int TempNames = 8;

    /// <summary>Writes the file through <paramref name="write"/>, making its folder if needed.</summary>
    /// <param name="path">The file to replace or create.</param>
    /// <param name="write">Writes the whole new content to the stream it is given.</param>
    /// <exception cref="IOException">The file could not be written (also <see cref="UnauthorizedAccessException"/>);
    /// the old file is then untouched and no temporary file is left behind.</exception>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        Replace(path, write, default);
    }

    /// <summary>Writes <paramref name="content"/> as the whole file, making its folder if needed.</summary>
    /// <param name="path">The file to replace or create.</param>
    /// <param name="content">The new content (written straight to the file, unbuffered).</param>
    /// <exception cref="IOException">The file could not be written (also <see cref="UnauthorizedAccessException"/>);
    /// the old file is then untouched and no temporary file is left behind.</exception>
    public static void Write(string path, ReadOnlyMemory<byte> content) => Replace(path, null, content);

    private static void Replace(string path, Action<Stream>? write, ReadOnlyMemory<byte> content)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var tmp = WriteTemporary(path, write, content);
        try
        {
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    // A leftover folder or someone else's file under the usual temporary name must not block every save
    // for good, so the next names are tried in turn; a kill between write and move leaves at most these few.
    private static string WriteTemporary(string path, Action<Stream>? write, ReadOnlyMemory<byte> content)
    {
        IOException? last = null;
        for (var n = 0; n < TempNames; n++)
        {
            var tmp = n == 0 ? path + ".tmp" : path + ".tmp" + n;
            if (Directory.Exists(tmp))
            {
                continue;
            }

            FileStream stream;
            try
            {
                // Content in hand goes to the file in one write: no buffer of the stream's own.
                stream = write is null
                    ? new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0)
                    : new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if ((e is UnauthorizedAccessException && !File.Exists(tmp)) || IsReadOnlyFileSystem(e))
                {
                    // Nothing may be created in the folder at all: other names will not help.
                    throw;
                }

                last = e as IOException ?? new IOException(e.Message, e);
                continue;
            }

            try
            {
                using (stream)
                {
                    if (write is null)
                    {
                        stream.Write(content.Span);
                    }
                    else
                    {
                        write(stream);
                    }

                    // Without this the move can reach the disk before the data does, and a power cut
                    // leaves an empty file under the real name.
                    stream.Flush(flushToDisk: true);
                }
            }
            catch
            {
                TryDelete(tmp);
                throw;
            }

            return tmp;
        }

        throw last ?? new IOException($"no free temporary name beside '{path}' ('{path}.tmp' to '.tmp{TempNames - 1}' are all folders)");
    }

    /// <summary>True for the error of a write to a read-only file system (EROFS on Unix, a write-protected
    /// disk on Windows).</summary>
    public static bool IsReadOnlyFileSystem(Exception e) =>
        e is IOException && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) == 19 : e.HResult == 30);

    /// <summary>True for the error of a write to a full disk or an exhausted quota (ENOSPC, EDQUOT on Unix;
    /// ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL on Windows).</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 112 or 39 : e.HResult is 28 or 122 or 69);

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: the next write reuses the name anyway.
        }
    }
}
