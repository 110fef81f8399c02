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
    /// Never throws: if the data folder cannot take the file, the report goes to the temp folder instead.
    /// </summary>
    /// <returns><see cref="ExitCode"/>.</returns>
    public static int Report(Exception exception, string dataDirectory, DebugLog? log, TextWriter error)
    {
        var message = OneLine(exception.Message);
        string? path = null;
        var text = Format(exception, log);
        foreach (var folder in new[] { dataDirectory, Path.GetTempPath() })
        {
            path = TryWrite(folder, folder == dataDirectory ? FileName : "busline-" + FileName, text);
            if (path is not null)
            {
                break;
            }
        }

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

    private static string? TryWrite(string folder, string fileName, string text)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.GetFullPath(Path.Combine(folder, fileName));

            // Through a temporary file, like the preference store: a second crash while writing must not
            // leave half a report that hides the first one.
            var temp = path + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static string OneLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        return (end < 0 ? message : message[..end]).Trim();
    }
}
