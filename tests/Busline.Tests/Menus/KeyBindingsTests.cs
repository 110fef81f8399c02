/*
 * Checks the player's key bindings from the stored file up to a key press in the level.
 * PlayerKeyBindings.For gives the bindings of an engine; TryRebind moves a set of operations to a
 * key or refuses with a reason, and KeyOf reads the result. Persistence is shown by opening
 * further hosts on the same data folder. The last test goes through the real settings page by
 * script and then presses the new key while driving.
 */
using Busline.Engine;
using Busline.Tests.Cli;

namespace Busline.Tests.Menus;

[Collection("GameStatics")]
public class KeyBindingsTests
{
    /// <summary>
    /// TryRebind takes a list because one key can serve several operations that have to move
    /// together; the horn has a single one.
    /// </summary>
    private static readonly string[] Horn = { nameof(GameControl.HornBtnClick) };

    [Fact]
    public void ARebindIsStoredRefusedOnConflictAndReset()
    {
        using var host = new HeadlessHost(BuslineGame.Setup);
        var keys = PlayerKeyBindings.For(host.Engine);
        Assert.True(keys.TryRebind(Horn, Key.K, out _));
        Assert.Equal(Key.K, keys.KeyOf(nameof(GameControl.HornBtnClick)));

        // Taken by another action, or kept by the game: refused with the reason, nothing changes.
        Assert.False(keys.TryRebind(Horn, Key.F, out var taken));
        Assert.Equal("F is already used by Bus door.", taken);
        Assert.False(keys.TryRebind(Horn, Key.Up, out var kept));
        Assert.Contains("kept by the game", kept);
        Assert.Equal(Key.K, keys.KeyOf(nameof(GameControl.HornBtnClick)));

        // Both gear operations move together; the action's own key is no conflict.
        Assert.True(keys.TryRebind(new[] { nameof(GameControl.ReverseActivePress), nameof(GameControl.DriveGearActivePress) }, Key.T, out _));
        // One of the two gear operations is checked here and the other after rereading, so both
        // sides of the pair are covered.
        Assert.Equal(Key.T, keys.KeyOf(nameof(GameControl.DriveGearActivePress)));
        Assert.True(keys.TryRebind(Horn, Key.K, out _));

        // A new run reads them back from the data folder.
        using var again = new HeadlessHost(BuslineGame.Setup, host.DataDirectory);
        // The first host is still open at this point, so the bindings must have been written at
        // the time of the change and not on shutdown.
        var reread = PlayerKeyBindings.For(again.Engine);
        Assert.Equal((Key.K, Key.T), (reread.KeyOf(nameof(GameControl.HornBtnClick)), reread.KeyOf(nameof(GameControl.ReverseActivePress))));
        reread.ResetToDefaults();
        Assert.Equal(Key.H, reread.KeyOf(nameof(GameControl.HornBtnClick)));
        // A third host shows that the reset was stored as well, not just applied in memory.
        using var third = new HeadlessHost(BuslineGame.Setup, host.DataDirectory);
        Assert.Equal(Key.H, PlayerKeyBindings.For(third.Engine).KeyOf(nameof(GameControl.HornBtnClick)));
    }

    /// <summary>
    /// Three ways to be malformed: text that is no JSON, proper JSON with an unknown key name, and
    /// proper JSON whose root is a list instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"keys\": {\"HornBtnClick\": \"Hyper\"}}")]
    [InlineData("[1, 2]")]
    public void AMalformedFileGivesTheDefaultsAndIsKeptAside(string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "busline-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, PlayerKeyBindings.FileName);
        File.WriteAllText(file, content);
        try
        {
            using var host = new HeadlessHost(BuslineGame.Setup, dir);
            var lines = new List<string>();
            // The handler is attached after the host has started but before the bindings are asked
            // for, so the one expected line has to be logged from here on.
            host.Engine.Log.LineLogged += lines.Add;
            var keys = PlayerKeyBindings.For(host.Engine);
            Assert.Equal(Key.H, keys.KeyOf(nameof(GameControl.HornBtnClick)));
            Assert.False(File.Exists(file));
            // The player's file is moved aside with its content intact, which leaves the normal
            // name free for a new file.
            Assert.Equal(content, File.ReadAllText(file + ".corrupt-1"));
            Assert.Single(lines, l => l.Contains("Key bindings", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ThePageRebindsFromTheNextKeyAndTheLevelDrivesWithIt()
    {
        using var game = new ScriptHarness(startScene: BuslineGame.MainMenuScene);
        // Row 6 first takes K and then tries F, which is refused, so its label has to stay on K.
        // The script goes on into the level with that binding in force.
        var result = game.Run("""
            click SettngBtn
            click OpenKeyBindings
            click RebindKey 6
            key K 0.05
            expect text Canvas/KeyBindings/Card/Key6/Text K
            click RebindKey 6
            key F 0.05
            expect text Canvas/KeyBindings/Card/Message F is already used by Bus door.
            expect text Canvas/KeyBindings/Card/Key6/Text K
            pref levelno 1
            load 5
            wait 1
            click objectiveok
            click ButtonControl
            """);
        Assert.True(result.Code == 0, result.Error);
        var bus = game.Engine.FindFirst<VehicleManager>()!.selectedVehicle!;
        var sound = game.Engine.FindFirst<SoundManager>()!;
        // The key is held down over two frames, and source2 playing shows that K reached the horn.
        game.Engine.Input.SetKey(Key.K, true);
        game.Host.RunFrames(2);
        Assert.True(sound.source2!.IsPlaying);
        Assert.NotNull(bus);
    }
}
