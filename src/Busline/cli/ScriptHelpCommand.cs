/*
 * Prints the command table as two aligned columns, usage and meaning. The argument check and Write
 * use the same matching rule, so a prefix that passes the check yields at least one line.
 */
namespace Busline;

/// <summary>The <c>help</c> script command: every command's usage and meaning, straight from the table.</summary>
internal static class ScriptHelpCommand
{
    public static void Register(ScriptCommandTable table)
    {
        // Up to two arguments, because command names can be two words, such as "dump ui".
        table.Add(new("help", "[COMMAND]", "print every command's usage and meaning, or those of the commands starting with COMMAND", 0, 2,
            c => Write(c.Commands, c.Output, c.ArgumentCount == 0 ? null : c.Rest(0)),
            c =>
            {
                // Write would print nothing for an unknown prefix, so the check fails instead and
                // lists the first words that exist.
                if (c.ArgumentCount > 0 && !Matches(c.Commands, c.Rest(0)))
                {
                    throw c.Fail($"no command {c.Rest(0)}; the commands are {string.Join(", ", c.Commands.FirstWords())}");
                }
            }));
    }

    /// <summary>Writes the usage and meaning of each command whose name starts with <paramref name="prefix"/> (all when null).</summary>
    public static void Write(ScriptCommandTable table, TextWriter output, string? prefix)
    {
        // Measured over the whole table even when a prefix filters it, so the meaning column stays
        // in the same place.
        var width = 0;
        foreach (var command in table.Commands)
        {
            width = Math.Max(width, command.Usage.Length);
        }

        foreach (var command in table.Commands)
        {
            if (prefix is null || Matches(command, prefix))
            {
                output.WriteLine(command.Usage.PadRight(width) + "  " + command.Meaning);
            }
        }

        output.Flush();
    }

    private static bool Matches(ScriptCommandTable table, string prefix) =>
        table.Commands.Any(command => Matches(command, prefix));

    /// <summary>
    /// The added space makes the prefix match whole words: "dump" finds "dump ui", but "du" finds
    /// nothing. Case matters.
    /// </summary>
    private static bool Matches(ScriptCommand command, string prefix) =>
        command.Name == prefix || command.Name.StartsWith(prefix + " ", StringComparison.Ordinal);
}
