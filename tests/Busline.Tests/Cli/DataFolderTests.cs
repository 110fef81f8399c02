/*
 * Pins the default data folder for each operating system by giving DataFolder.Default an OS value
 * and a variable lookup built from a string, so the cases do not depend on the variables of the
 * machine.
 */
namespace Busline.Tests.Cli;

public sealed class DataFolderTests
{
    /// <summary>
    /// On Linux an empty or relative XDG_DATA_HOME counts as unset and HOME takes over. A trailing
    /// slash, or a HOME of just /, must not lead to a doubled separator.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME=/data/ana;HOME=/home/ana", "/data/ana/busline")]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME=/data/ana/;HOME=/home/ana", "/data/ana/busline")]
    [InlineData(HostOs.Linux, "HOME=/home/ana", "/home/ana/.local/share/busline")]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME=;HOME=/home/ana", "/home/ana/.local/share/busline")]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME=relative/dir;HOME=/home/ana", "/home/ana/.local/share/busline")]
    [InlineData(HostOs.Linux, "HOME=/", "/.local/share/busline")]
    [InlineData(HostOs.Windows, @"APPDATA=C:\Users\Ana\AppData\Roaming;HOME=/home/ana", @"C:\Users\Ana\AppData\Roaming\Busline")]
    [InlineData(HostOs.Windows, @"USERPROFILE=C:\Users\Ana", @"C:\Users\Ana\AppData\Roaming\Busline")]
    [InlineData(HostOs.MacOS, "HOME=/Users/ana;XDG_DATA_HOME=/ignored", "/Users/ana/Library/Application Support/Busline")]
    public void DefaultFollowsTheLayoutOfEachOs(HostOs os, string environment, string expected)
    {
        Assert.Equal(expected, DataFolder.Default(os, Environment(environment)));
    }

    [Fact]
    public void NoHomeAnywhereAsksForDataDir()
    {
        // Windows is never the OS these tests run on, so the runtime's own profile folder cannot step in.
        var os = OperatingSystem.IsWindows() ? HostOs.MacOS : HostOs.Windows;
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Default(os, Environment("")));
        Assert.Contains("--data-dir", e.Message);
    }

    /// <summary>
    /// A name that is not listed gives null, while "XDG_DATA_HOME=" gives an empty string, so unset
    /// and empty are separate cases.
    /// </summary>
    private static Func<string, string?> Environment(string pairs)
    {
        var values = new Dictionary<string, string>();
        foreach (var pair in pairs.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splitting at the first equals sign lets a value contain more of them; a pair without
            // one gives -1 and the slice throws.
            var eq = pair.IndexOf('=');
            values[pair[..eq]] = pair[(eq + 1)..];
        }

        return name => values.GetValueOrDefault(name);
    }
}
