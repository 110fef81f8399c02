/*
 * Turns each .bs file in scripts/services into a test case of its own. Scripts supplies the file
 * names, and ScriptPasses runs each one in a fresh harness, so a new script needs no change here.
 */
using Busline.Tests.Cli;

namespace Busline.Tests.Services;

/// <summary>The scripts of scripts/services play through the real game headless with the shipped settings.</summary>
[Collection("GameStatics")]
public sealed class ServicesScriptTests
{
    private static string Folder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Tests run from a build output folder, so the search climbs parent by parent until one
        // contains scripts/services. Past the root the directory is null and the return below
        // throws.
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "scripts", "services")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("scripts/services folder"), "scripts", "services");
    }

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // Sorting gives the cases a fixed order, which the file system does not promise.
        foreach (var file in Directory.GetFiles(Folder(), "*.bs").Order())
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ScriptPasses(string name)
    {
        using var harness = new ScriptHarness(settingsJson: null);
        var result = harness.Run(File.ReadAllText(Path.Combine(Folder(), name)));
        Assert.True(result.Code == 0, result.Error);
    }
}
