using System.Text;

namespace Busline.Engine;

/// <summary>
/// A text log that the game appends lines to and that never grows past a few megabytes: when the file
/// reaches <see cref="MaxBytes"/> it becomes <c>NAME.1</c>, the older <c>NAME.1</c> becomes <c>NAME.2</c>
/// and so on, the oldest beyond <see cref="KeptFiles"/> is deleted, and a new file starts. The one rule
/// for every log the game writes (the debug log, the event log).
/// </summary>
/// <remarks>Not thread-safe: callers that log from several threads hold their own lock.</remarks>
public sealed class RotatingLogFile : IDisposable
{
    /// <summary>Size at which a log file is set aside and a new one started.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    /// <summary>How many set-aside files are kept beside the current one.</summary>
    public const int KeptFiles = 3;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly long maxBytes;
    private readonly int kept;
    private FileStream? stream;
    private StreamWriter? writer;

    /// <summary>Opens <paramref name="path"/> for appending, making its folder; a file already at the
    /// limit is set aside first.</summary>
    /// <exception cref="IOException">The file cannot be opened (also <see cref="UnauthorizedAccessException"/>).</exception>
    public RotatingLogFile(string path, long maxBytes = MaxBytes, int keptFiles = KeptFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1L);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Path = System.IO.Path.GetFullPath(path);
        this.maxBytes = maxBytes;
        kept = keptFiles;
        var directory = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var info = new FileInfo(Path);
        if (info.Exists && info.Length >= maxBytes)
        {
            Rotate(Path, kept);
        }

        Open();
    }

    /// <summary>The full path of the current file.</summary>
    public string Path { get; }

    /// <summary>Sets <paramref name="path"/> aside as <c>path.1</c>, shifting older ones up and dropping
    /// the one past <paramref name="keptFiles"/>. A missing file is not an error.</summary>
    /// <exception cref="IOException">A file could not be moved or deleted.</exception>
    public static void Rotate(string path, int keptFiles = KeptFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (keptFiles == 0)
        {
            File.Delete(path);
            return;
        }

        File.Delete(path + "." + keptFiles);
        for (var n = keptFiles - 1; n >= 1; n--)
        {
            var from = path + "." + n;
            if (File.Exists(from))
            {
                File.Move(from, path + "." + (n + 1), overwrite: true);
            }
        }

        if (File.Exists(path))
        {
            File.Move(path, path + ".1", overwrite: true);
        }
    }

    /// <summary>Appends one line and flushes it, starting a new file first when this one is full.</summary>
    /// <exception cref="IOException">Writing failed (a full disk, a removed drive); the file is closed and
    /// later calls throw <see cref="ObjectDisposedException"/>.</exception>
    public void WriteLine(string line)
    {
        ObjectDisposedException.ThrowIf(writer is null, this);
        try
        {
            writer.Write(line);
            writer.Write('\n');
            writer.Flush();
            if (stream!.Position >= maxBytes)
            {
                Close();
                Rotate(Path, kept);
                Open();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            throw e as IOException ?? new IOException(e.Message, e);
        }
    }

    /// <inheritdoc/>
    public void Dispose() => Close();

    private void Open()
    {
        stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream, Utf8);
    }

    private void Close()
    {
        var closing = writer;
        writer = null;
        stream = null;
        try
        {
            closing?.Dispose();
        }
        catch (IOException)
        {
            // The stream is already broken; the caller hears of the first failure, not of this one.
        }
    }
}
