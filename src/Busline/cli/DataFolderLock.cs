namespace Busline;

/// <summary>
/// An operating-system lock on <c>busline.lock</c> in the data folder, held for the whole run, so a second
/// copy of the game on the same folder is turned away instead of losing one copy's saves to the other's.
/// The operating system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>File name of the lock inside the data folder.</summary>
    public const string FileName = "busline.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream, bool writable)
    {
        this.stream = stream;
        IsWritable = writable;
    }

    /// <summary>False when the lock file could not be opened for writing (a read-only folder): the run goes
    /// on, with a shared lock where the file exists and none where it does not.</summary>
    public bool IsWritable { get; }

    /// <summary>
    /// Makes the data folder if needed and takes its lock.
    /// </summary>
    /// <param name="folder">The full path of the data folder.</param>
    /// <param name="error">Why the game cannot run on this folder, for the player; null on success.</param>
    /// <returns>The held lock, or null with <paramref name="error"/> set.</returns>
    public static DataFolderLock? TryAcquire(string folder, out string? error)
    {
        ArgumentNullException.ThrowIfNull(folder);
        error = null;
        if (File.Exists(folder))
        {
            error = $"the data folder {folder} is a file, not a folder; give --data-dir a folder";
            return null;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot make the data folder {folder}: {e.Message}";
            return null;
        }

        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is a real lock: flock on Unix, a sharing lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), writable: true);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            error = AlreadyRunning(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder or file system (a lock file left there earlier may still be opened for
            // reading and locked). Without any lock the run goes on: nothing can be saved there anyway, and
            // the preferences say so on screen.
            try
            {
                return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), writable: false);
            }
            catch (IOException again) when (IsHeldByAnother(again))
            {
                error = AlreadyRunning(folder);
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(null, writable: false);
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose() => stream?.Dispose();

    private static string AlreadyRunning(string folder) =>
        $"Busline is already running with the data folder {folder}; close it first, or give this copy its own --data-dir";

    // Windows reports ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION; on Unix the runtime passes flock's
    // EWOULDBLOCK through as the error number (11 on Linux, 35 on macOS and the BSDs).
    private static bool IsHeldByAnother(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
}
