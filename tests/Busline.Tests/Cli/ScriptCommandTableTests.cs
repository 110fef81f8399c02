/*
 * Checks that one entry in a script command table is enough for the runner to check a command, run
 * it and list it in help. The first test passes a table with an added command to ScriptRunner, and
 * the second tries names that clash with the default ones. The last compares the default table
 * with the README, so a new command needs its usage written there too.
 */
namespace Busline.Tests.Cli;

/// <summary>The command table is the one place a script command is defined: checked, run and listed from it.</summary>
[Collection("GameStatics")]
public sealed class ScriptCommandTableTests
{
    [Fact]
    public void ACommandAddedToTheTableIsCheckedRunAndListed()
    {
        using var game = new ScriptHarness();
        var table = ScriptCommandTable.CreateDefault();
        var heard = new List<string>();
        // Takes one argument or more. The first delegate runs the command and records its name and
        // argument count; the second checks it before the script starts.
        table.Add(new ScriptCommand("expect signal", "NAME [PARAM=VALUE ...]", "an event was sent", 1, int.MaxValue,
            c => heard.Add(c.Arg(0) + "/" + c.ArgumentCount),
            c =>
            {
                if (c.Arg(0).Contains('='))
                {
                    throw c.Fail("NAME comes first");
                }
            }));

        // A new runner and new writers for each script, on the same engine and table. Output is
        // put ahead of errors in the result, which the last assertion relies on.
        string Run(string script)
        {
            var output = new StringWriter();
            var error = new StringWriter();
            new ScriptRunner(game.Engine, new HeadlessFrames(game.Engine), output, error, table).Run(script);
            return output + error.ToString();
        }

        var ran = Run("expect signal door_opened side=left\nhelp expect signal");
        var tooFew = Run("expect signal");
        var refused = Run("echo x\nexpect signal a=1");

        // One entry shows that the two refused scripts never ran the command. The arguments
        // door_opened and side=left make the count 2.
        Assert.Equal(new[] { "door_opened/2" }, heard);
        // The added newline lets the pattern, which wants a whole line, match the first line of
        // output too.
        Assert.Matches(@"\nexpect signal NAME \[PARAM=VALUE \.\.\.\] +an event was sent\n", "\n" + ran);
        Assert.Contains("wrong number of arguments; usage: expect signal NAME [PARAM=VALUE ...]", tooFew);
        Assert.StartsWith("line 2: expect signal a=1: NAME comes first", refused);
    }

    /// <summary>
    /// "echo" and "expect scene" are taken commands and "expect" is a group. "load more" would turn
    /// the command load into a group, and "expect value now" would do the same to "expect value".
    /// </summary>
    [Theory]
    [InlineData("echo")]
    [InlineData("expect")]
    [InlineData("load more")]
    [InlineData("expect scene")]
    [InlineData("expect value now")]
    public void ANameIsTakenOnceAndAWordIsACommandOrAGroup(string name)
    {
        var table = ScriptCommandTable.CreateDefault();

        Assert.Throws<ArgumentException>(() => table.Add(new ScriptCommand(name, string.Empty, "clash", 0, 0, _ => { })));
    }

    [Fact]
    public void TheReadmeDocumentsEveryCommand()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries to the nearest folder holding the README. At the root dir
        // becomes null, and the read below throws.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md")))
        {
            dir = dir.Parent;
        }

        var readme = File.ReadAllText(Path.Combine(dir?.FullName ?? throw new FileNotFoundException("README.md"), "README.md"));
        var start = readme.IndexOf("### Scripts", StringComparison.Ordinal);
        // The section ends at the next second-level heading or at the end of the text. A "###"
        // heading does not match, because its third character is not a space.
        var end = readme.IndexOf("\n## ", start, StringComparison.Ordinal);
        var section = readme[start..(end < 0 ? readme.Length : end)];

        var missing = new List<string>();
        foreach (var command in ScriptCommandTable.Default.Commands)
        {
            if (!section.Contains("`" + command.Usage + "`", StringComparison.Ordinal))
            {
                missing.Add(command.Usage);
            }
        }

        Assert.True(missing.Count == 0, "the README's Scripts section lacks " + string.Join("; ", missing));
    }
}
