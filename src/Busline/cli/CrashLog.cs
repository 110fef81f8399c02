using System.Text;
using Busline.Engine;

namespace Busline;

/// <summary>
/// What the game leaves behind when it stops on an exception nobody handled: <c>crash.log</c> in the data
/// folder with the exception, its stack and the newest log lines, and one line on standard error.
/// </summary>
public static class CrashLog
{
    /// <summary>File name of the crash report inside the data folder.</summary>
    public const string FileName = "crash.log";

    /// <summary>How many of the newest log lines the report carries.</summary>
    public const int LogLinesKept = 200;

    /// <summary>Exit code of a run that stopped on an unhandled exception.</summary>
    public const int ExitCode = 3;

    /// <summary>
    /// Writes the report and prints "Busline stopped: MESSAGE (details in PATH)" to <paramref name="error"/>.
    /// Never throws: if the data folder cannot take the file, the report goes to a new file of its own in
    /// the temp folder instead.
    /// </summary>
    /// <returns><see cref="ExitCode"/>.</returns>
    public static int Report(Exception exception, string dataDirectory, DebugLog? log, TextWriter error) =>
        Report(exception, dataDirectory, log, error, Path.GetTempPath());

    /// <summary>As <see cref="Report(Exception, string, DebugLog?, TextWriter)"/>, falling back to <paramref name="fallbackFolder"/>.</summary>
    internal static int Report(Exception exception, string dataDirectory, DebugLog? log, TextWriter error, string fallbackFolder)
    {
        var message = OneLine(exception.Message);
        var text = Format(exception, log);
        var path = TryWrite(dataDirectory, text) ?? TryWriteNew(fallbackFolder, text);

        try
        {
            log?.Error("Busline stopped: " + message);
        }
        catch (Exception)
        {
            // The log is what failed; the report and the line on stderr still go out.
        }

        error.WriteLine(path is null
            ? $"Busline stopped: {message} (no crash log could be written)"
            : $"Busline stopped: {message} (details in {path})");
        error.Flush();
        return ExitCode;
    }

    /// <summary>The report's text: the exception with inner exceptions and stacks, then the newest log lines.</summary>
    public static string Format(Exception exception, DebugLog? log)
    {
        var sb = new StringBuilder();
        sb.Append("Busline stopped on an unhandled exception.\n\n");
        sb.Append(exception.ToString().ReplaceLineEndings("\n"));
        sb.Append("\n\n");
        if (log is null)
        {
            sb.Append("No log lines: the log was not open yet.\n");
            return sb.ToString();
        }

        var lines = log.Lines;
        var first = Math.Max(0, lines.Count - LogLinesKept);
        sb.Append("Last ").Append(lines.Count - first).Append(" log lines:\n");
        for (var i = first; i < lines.Count; i++)
        {
            sb.Append(lines[i]).Append('\n');
        }

        return sb.ToString();
    }

    private static string? TryWrite(string folder, string text)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }

        try
        {
            var path = Path.GetFullPath(Path.Combine(folder, FileName));

            // Through a temporary file, like the preference store: a second crash while writing must not
            // leave half a report that hides the first one.
            AtomicFile.Write(path, stream => stream.Write(Encoding.UTF8.GetBytes(text)));
            return path;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            return null;
        }
    }

    // The temp folder is shared with every other user of the machine, so a fixed name there could be a
    // file or a link someone else planted. The report gets a name nobody could have guessed, created only
    // if nothing is there yet (a link at that name fails the create rather than being followed), readable
    // by this user alone.
    private static string? TryWriteNew(string folder, string text)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }

        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        for (var attempt = 0; attempt < 5; attempt++)
        {
            string path;
            FileStream file;
            try
            {
                path = Path.GetFullPath(Path.Combine(folder, $"busline-crash-{Guid.NewGuid():N}.log"));
                file = new FileStream(path, create);
            }
            catch (IOException e) when (e is not (DirectoryNotFoundException or PathTooLongException))
            {
                // The name is taken after all: draw another.
                continue;
            }
            catch (Exception e) when (IsWriteFailure(e))
            {
                return null;
            }

            try
            {
                using (var writer = new StreamWriter(file, new UTF8Encoding(false)))
                {
                    writer.Write(text);
                }

                return path;
            }
            catch (Exception e) when (IsWriteFailure(e))
            {
                // Half a report helps nobody; the line on stderr still says what happened.
                try
                {
                    File.Delete(path);
                }
                catch (Exception again) when (IsWriteFailure(again))
                {
                }

                return null;
            }
        }

        return null;
    }

    private static bool IsWriteFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static string OneLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return (end < 0 ? message : message[..end]).Trim();
    }
}
