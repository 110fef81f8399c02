namespace Busline.Engine;

/// <summary>How an engine instance is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for preferences, logs, caches and event logs; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Echo log lines to standard output.</summary>
    public bool LogToStdout { get; init; }

    /// <summary>Rethrow exceptions from hooks instead of logging them and going on (tests want this).</summary>
    public bool RethrowHookExceptions { get; init; }

    /// <summary>File name of the preference store inside the data folder.</summary>
    public string PreferencesFileName { get; init; } = "preferences.json";

    /// <summary>File name of the log inside the data folder.</summary>
    public string LogFileName { get; init; } = "busline.log";
}
