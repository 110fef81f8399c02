namespace Busline;

/// <summary>
/// One script command as checking, help and execution all see it. A name of two words (<c>expect value</c>)
/// is a sub-command of the first word; its arguments are counted after both words.
/// </summary>
/// <param name="Name">The command's word, or its two words for a sub-command.</param>
/// <param name="Arguments">The arguments as the usage line shows them (<c>PATH DX DY SECONDS</c>); empty for none.</param>
/// <param name="Meaning">One line on what the command does, for help and the README.</param>
/// <param name="MinArguments">Fewest arguments the command takes.</param>
/// <param name="MaxArguments">Most arguments it takes; <see cref="int.MaxValue"/> for free text.</param>
/// <param name="Run">Runs the command on the script's current line.</param>
/// <param name="Check">
/// Optional: looks at the arguments before the script's first line runs (number formats, key names, member
/// names that can be known without the game) and fails through <see cref="ScriptContext.Fail"/>.
/// </param>
internal sealed record ScriptCommand(
    string Name,
    string Arguments,
    string Meaning,
    int MinArguments,
    int MaxArguments,
    Action<ScriptContext> Run,
    Action<ScriptContext>? Check = null)
{
    /// <summary>The command as written in a script, with its arguments: <c>drag PATH DX DY SECONDS</c>.</summary>
    public string Usage => Arguments.Length == 0 ? Name : Name + " " + Arguments;

    /// <summary>How many words the name takes in a line: 1, or 2 for a sub-command.</summary>
    public int Words => Name.Contains(' ') ? 2 : 1;
}
