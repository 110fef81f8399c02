namespace Busline;

/// <summary>Stops a script: the line it stopped at and what was found instead of what it asked for.</summary>
public sealed class ScriptFailure : Exception
{
    public ScriptFailure(int lineNumber, string command, string problem)
        : base($"line {lineNumber}: {command}: {problem}")
    {
        LineNumber = lineNumber;
        Problem = problem;
    }

    /// <summary>Line number, counted from 1.</summary>
    public int LineNumber { get; }

    /// <summary>What went wrong, without the line prefix.</summary>
    public string Problem { get; }
}
