namespace Busline.Engine;

/// <summary>
/// The single sink for diagnostic lines. Every line is kept in memory (the most recent
/// <see cref="MaxRetainedLines"/> of them) and, when a log file is given, appended to that file as it
/// is logged. Lines are numbered from 0 in the order they were logged; the numbers never shift when old
/// lines are dropped, so a cursor taken early stays meaningful for the whole session.
/// </summary>
/// <remarks>
/// Safe to call from any thread: the desktop audio thread logs too. <see cref="LineLogged"/> is raised
/// on the thread that logged the line, after the line has been stored.
/// </remarks>
public sealed class DebugLog : IDisposable
{
    /// <summary>How many of the newest lines are kept in memory; older ones are dropped.</summary>
    public const int MaxRetainedLines = 10_000;

    private readonly object gate = new();

    // Ring buffer of the newest lines. Line number n lives at slot n % MaxRetainedLines.
    private readonly string[] ring = new string[MaxRetainedLines];
    private int total;

    private readonly bool echoToStdout;
    private RotatingLogFile? file;

    /// <summary>Creates a log that keeps lines in memory only.</summary>
    public DebugLog()
        : this(null, false)
    {
    }

    /// <summary>Creates a log that also appends to a file and, if asked, echoes to standard output.</summary>
    /// <param name="logFilePath">
    /// File to append to; its directory is created if needed, and it is rotated as a
    /// <see cref="RotatingLogFile"/>. Null for memory only. If the file cannot be opened the log carries
    /// on in memory and says so once in its own lines.
    /// </param>
    /// <param name="echoToStdout">Also write every line to standard output.</param>
    public DebugLog(string? logFilePath, bool echoToStdout)
    {
        this.echoToStdout = echoToStdout;
        if (logFilePath is null)
        {
            return;
        }

        try
        {
            // The game logs some lines every frame; the file is set aside at a few megabytes.
            file = new RotatingLogFile(logFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log($"DebugLog: cannot open log file '{logFilePath}' ({e.Message}); logging to memory only");
        }
    }

    /// <summary>Raised after a line has been stored, with the full line (including any prefix).</summary>
    public event Action<string>? LineLogged;

    /// <summary>Number of lines logged since the log was created, including lines no longer kept in memory.
    /// This is also the number the next line will get.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return total;
            }
        }
    }

    /// <summary>Line number of the oldest line still kept in memory (0 until lines start being dropped).</summary>
    public int FirstRetainedLine
    {
        get
        {
            lock (gate)
            {
                return FirstRetainedUnlocked();
            }
        }
    }

    /// <summary>
    /// A snapshot of the lines still kept in memory, oldest first. Its first entry is line number
    /// <see cref="FirstRetainedLine"/>. Later logging does not change a snapshot already taken.
    /// </summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                var first = FirstRetainedUnlocked();
                var copy = new string[total - first];
                for (var n = first; n < total; n++)
                {
                    copy[n - first] = ring[n % MaxRetainedLines];
                }

                return copy;
            }
        }
    }

    /// <summary>Logs one line.</summary>
    public void Log(string line)
    {
        // Callers sometimes pass the result of an interpolation over nullable data; never lose the call.
        line ??= string.Empty;
        RotatingLogFile? failedFile = null;
        string? failure = null;

        lock (gate)
        {
            Store(line);
            if (echoToStdout)
            {
                Console.Out.WriteLine(line);
            }

            if (file is not null)
            {
                try
                {
                    file.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk or a yanked drive must not take the game down: drop to memory only, say so once.
                    failedFile = file;
                    file = null;
                    failure = $"DebugLog: writing the log file failed ({e.Message}); logging to memory only";
                    Store(failure);
                    if (echoToStdout)
                    {
                        Console.Out.WriteLine(failure);
                    }
                }
            }
        }

        if (failedFile is not null)
        {
            try
            {
                failedFile.Dispose();
            }
            catch (IOException)
            {
                // The stream is already broken; nothing more to report.
            }
        }

        // Raised outside the lock so a handler that logs, or that waits on another thread which logs,
        // cannot deadlock.
        LineLogged?.Invoke(line);
        if (failure is not null)
        {
            LineLogged?.Invoke(failure);
        }
    }

    /// <summary>Logs a line prefixed with "Warning: ".</summary>
    public void Warning(string message) => Log("Warning: " + message);

    /// <summary>Logs a line prefixed with "Error: ".</summary>
    public void Error(string message) => Log("Error: " + message);

    /// <summary>
    /// Looks for a line containing <paramref name="text"/> (ordinal match) whose line number is at least
    /// <paramref name="cursor"/>. If one is found, moves the cursor just past it and returns true;
    /// otherwise leaves the cursor alone so the caller can look again later. Lines already dropped from
    /// memory cannot be found.
    /// </summary>
    /// <remarks>Start a cursor at <see cref="Count"/> to look only at lines logged from now on.</remarks>
    public bool ContainsSince(ref int cursor, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (gate)
        {
            var start = Math.Max(cursor, FirstRetainedUnlocked());
            for (var n = start; n < total; n++)
            {
                if (ring[n % MaxRetainedLines].Contains(text, StringComparison.Ordinal))
                {
                    cursor = n + 1;
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Closes the log file, if any. Lines logged afterwards are kept in memory only.</summary>
    public void Dispose()
    {
        RotatingLogFile? closing;
        lock (gate)
        {
            closing = file;
            file = null;
        }

        closing?.Dispose();
    }

    private void Store(string line)
    {
        ring[total % MaxRetainedLines] = line;
        total++;
    }

    private int FirstRetainedUnlocked() => Math.Max(0, total - MaxRetainedLines);
}
