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
        table.Add(new ScriptCommand("expect event", "NAME [PARAM=VALUE ...]", "an event was sent", 1, int.MaxValue,
            c => heard.Add(c.Arg(0) + "/" + c.ArgumentCount),
            c =>
            {
                if (c.Arg(0).Contains('='))
                {
                    throw c.Fail("NAME comes first");
                }
            }));

        string Run(string script)
        {
            var output = new StringWriter();
            var error = new StringWriter();
            new ScriptRunner(game.Engine, new HeadlessFrames(game.Engine), output, error, table).Run(script);
            return output + error.ToString();
        }

        var ran = Run("expect event level_start level=1\nhelp expect event");
        var tooFew = Run("expect event");
        var refused = Run("echo x\nexpect event a=1");

        Assert.Equal(new[] { "level_start/2" }, heard);
        Assert.Matches(@"\nexpect event NAME \[PARAM=VALUE \.\.\.\] +an event was sent\n", "\n" + ran);
        Assert.Contains("wrong number of arguments; usage: expect event NAME [PARAM=VALUE ...]", tooFew);
        Assert.StartsWith("line 2: expect event a=1: NAME comes first", refused);
    }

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
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md")))
        {
            dir = dir.Parent;
        }

        var readme = File.ReadAllText(Path.Combine(dir?.FullName ?? throw new FileNotFoundException("README.md"), "README.md"));
        var start = readme.IndexOf("### Scripts", StringComparison.Ordinal);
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
