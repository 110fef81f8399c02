namespace Busline;

/// <summary>
/// The commands a script may use, in the order help lists them. Checking, help and execution all read
/// this one table; a group of commands adds itself with a <c>Register(ScriptCommandTable)</c> method in its
/// own file, listed once in <see cref="CreateDefault"/>.
/// </summary>
internal sealed class ScriptCommandTable
{
    private const int NearestListed = 3;

    private readonly List<ScriptCommand> commands = new();
    private readonly Dictionary<string, ScriptCommand> byName = new(StringComparer.Ordinal);

    // First words that only open sub-commands (expect, dump), with their sub-commands in table order.
    private readonly Dictionary<string, List<ScriptCommand>> groups = new(StringComparer.Ordinal);

    /// <summary>The game's commands.</summary>
    public static ScriptCommandTable Default { get; } = CreateDefault();

    /// <summary>Every command, in the order they were added.</summary>
    public IReadOnlyList<ScriptCommand> Commands => commands;

    /// <summary>A table with all of the game's command groups.</summary>
    public static ScriptCommandTable CreateDefault()
    {
        var table = new ScriptCommandTable();
        ScriptControlCommands.Register(table);
        ScriptInputCommands.Register(table);
        ScriptExpectCommands.Register(table);
        ScriptValueCommands.Register(table);
        ScriptServiceCommands.Register(table);
        ScriptDumpCommands.Register(table);
        ScriptAutopilotCommand.Register(table);
        ScriptPlaceCommand.Register(table);
        ScriptHelpCommand.Register(table);
        return table;
    }

    /// <summary>Adds a command; a name may be taken once, and a first word is either a command or a group.</summary>
    public void Add(ScriptCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        var parts = command.Name.Split(' ');
        if (parts.Length > 2 || Array.Exists(parts, p => p.Length == 0))
        {
            throw new ArgumentException($"a command is one word or two: \"{command.Name}\"", nameof(command));
        }

        if (command.MinArguments < 0 || command.MaxArguments < command.MinArguments)
        {
            throw new ArgumentException($"bad argument counts for {command.Name}", nameof(command));
        }

        if (byName.ContainsKey(command.Name))
        {
            throw new ArgumentException($"the command {command.Name} is already in the table", nameof(command));
        }

        var first = parts[0];
        if (parts.Length == 2)
        {
            if (byName.ContainsKey(first))
            {
                throw new ArgumentException($"{first} is a command of its own and cannot take sub-commands", nameof(command));
            }

            if (!groups.TryGetValue(first, out var members))
            {
                members = new List<ScriptCommand>();
                groups.Add(first, members);
            }

            members.Add(command);
        }
        else if (groups.ContainsKey(first))
        {
            throw new ArgumentException($"{first} already opens sub-commands", nameof(command));
        }

        byName.Add(command.Name, command);
        commands.Add(command);
    }

    /// <summary>The command by its full name (<c>expect value</c>), or null.</summary>
    public ScriptCommand? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>
    /// The command a line calls, with its argument count checked; otherwise a failure naming the nearest
    /// command and its usage.
    /// </summary>
    public ScriptCommand Resolve(ScriptLine line)
    {
        var tokens = line.Tokens;
        var word = tokens[0].Value;
        ScriptCommand? command;
        if (groups.TryGetValue(word, out var members))
        {
            if (tokens.Count < 2)
            {
                throw new ScriptFailure(line.Number, line.Command, $"{word} what? usage: {GroupUsage(word, members)}");
            }

            var sub = tokens[1].Value;
            command = byName.GetValueOrDefault(word + " " + sub);
            if (command is null)
            {
                var nearest = NearestIn(members, sub, c => c.Name[(word.Length + 1)..]);
                throw new ScriptFailure(line.Number, line.Command,
                    $"unknown command '{word} {sub}'; nearest: {Usages(nearest)}; usage: {GroupUsage(word, members)}");
            }
        }
        else
        {
            command = byName.GetValueOrDefault(word);
            if (command is null)
            {
                throw new ScriptFailure(line.Number, line.Command,
                    $"unknown command '{word}'; nearest: {Usages(NearestCommands(line))}; the commands are {string.Join(", ", FirstWords())}");
            }
        }

        var count = tokens.Count - command.Words;
        if (count < command.MinArguments || count > command.MaxArguments)
        {
            throw new ScriptFailure(line.Number, line.Command, "wrong number of arguments; usage: " + command.Usage);
        }

        return command;
    }

    /// <summary>Command words as a script starts them, each once: load, pref, ..., expect, dump, ...</summary>
    public List<string> FirstWords()
    {
        var words = new List<string>();
        foreach (var command in commands)
        {
            var first = command.Words == 1 ? command.Name : command.Name[..command.Name.IndexOf(' ')];
            if (!words.Contains(first))
            {
                words.Add(first);
            }
        }

        return words;
    }

    private List<ScriptCommand> NearestCommands(ScriptLine line)
    {
        var word = line.Tokens[0].Value;
        var nearestWords = ScriptNames.Nearest(word, FirstWords(), NearestListed);
        var found = new List<ScriptCommand>();
        foreach (var nearest in nearestWords)
        {
            if (byName.TryGetValue(nearest, out var plain))
            {
                found.Add(plain);
                continue;
            }

            // A misspelt group word: the sub-command the line names, when there is one, else the nearest.
            var members = groups[nearest];
            var sub = line.Tokens.Count > 1 ? line.Tokens[1].Value : string.Empty;
            found.Add(byName.GetValueOrDefault(nearest + " " + sub)
                ?? NearestIn(members, sub, c => c.Name[(nearest.Length + 1)..])[0]);
        }

        return found;
    }

    private static List<ScriptCommand> NearestIn(List<ScriptCommand> members, string wanted, Func<ScriptCommand, string> key)
    {
        var names = new List<string>();
        foreach (var member in members)
        {
            names.Add(key(member));
        }

        var found = new List<ScriptCommand>();
        foreach (var name in ScriptNames.Nearest(wanted, names, NearestListed))
        {
            found.Add(members[names.IndexOf(name)]);
        }

        return found;
    }

    private static string GroupUsage(string word, List<ScriptCommand> members)
    {
        var subs = new List<string>();
        foreach (var member in members)
        {
            subs.Add(member.Name[(word.Length + 1)..]);
        }

        return $"{word} {string.Join("|", subs)} ...";
    }

    private static string Usages(List<ScriptCommand> found)
    {
        var usages = new List<string>();
        foreach (var command in found)
        {
            usages.Add(command.Usage);
        }

        return string.Join(" or ", usages);
    }
}
