/*
 * Checks where the remote switches get their values: a fetched source, the cache of an earlier
 * session, or the defaults. The tests write the source, cache and settings files into the data
 * folder before the game starts, load the start-up scene, and run frames until a log line or a
 * switch shows that the fetch has settled. They then compare the manager's switches, the cache
 * file and the client's counters. The manager is reached through static members, so the tests
 * share the GameStatics collection.
 */
using System.Text.Json;

namespace Busline.Tests.Services;

[Collection("GameStatics")]
public sealed class RemoteConfigTests
{
    private const string Cache = RemoteConfigClient.CacheFileName;

    public static TheoryData<string?, string?, bool, string, bool, bool> Fetches() => new()
    {
        // source text, cache text, switch expected: showAd, log line, cache kept as before, skipSelectionScreens
        { "{\"ShowAdsPhone\": true, \"SkipSelectionScreens\": true}", null, true, "New settings loaded this session; update values accordingly.", false, true },
        { "{\"ShowCutScene\": true}", null, false, "New settings loaded this session; update values accordingly.", false, false },
        { "{\"ShowAdsPhone\": \"yes\"}", null, false, "New settings loaded this session; update values accordingly.", false, false },
        { null, null, true, "No settings loaded this session and no local cache file exists; using default values.", true, true },
        { "{ not json", null, true, "No settings loaded this session and no local cache file exists; using default values.", true, true },
        { "[true]", "{\"ShowAdsPhone\": false}", false, "No settings loaded this session; using cached values from a previous session.", true, false },
        { null, "{\"ShowAdsPhone\": true}", true, "No settings loaded this session; using cached values from a previous session.", true, false },
    };

    [Theory]
    [MemberData(nameof(Fetches))]
    public void SwitchesFollowTheOriginOfTheFetch(string? source, string? cache, bool showAd, string line, bool cacheUnchanged, bool skip)
    {
        string? sourcePath = null;
        using var game = new ServicesGame(startScene: -1, prepare: dir =>
        {
            sourcePath = Path.Combine(dir, "switches.json");
            // A null source writes no file, but the settings still name its path, so the client is
            // pointed at a file that does not exist.
            if (source is not null)
            {
                File.WriteAllText(sourcePath, source);
            }

            if (cache is not null)
            {
                File.WriteAllText(Path.Combine(dir, Cache), cache);
            }

            // Serializing the path escapes the backslashes of a Windows path, which would
            // otherwise spoil the settings JSON.
            File.WriteAllText(Path.Combine(dir, AppSettings.FileName), "{ \"remoteConfigSource\": " + JsonSerializer.Serialize(sourcePath) + " }");
        });

        game.Host.Load(0);
        // Loading alone does not settle the fetch; until frames have run the switch reads false,
        // even in the cases that end with true.
        Assert.False(RemoteConfigManager.ShowAd);
        Assert.True(game.RunUntil(() => game.Logged(line), 10), "no line: " + line);
        var manager = RemoteConfigManager.Instance!;
        Assert.Equal(showAd, manager.showAd);
        Assert.Equal(skip, manager.skipSelectionScreens);

        var cachePath = Path.Combine(game.DataDirectory, Cache);
        if (cacheUnchanged)
        {
            // When there was no cache to begin with, the expected value is null, so this also
            // proves that a failed fetch creates no cache file.
            Assert.Equal(cache, File.Exists(cachePath) ? File.ReadAllText(cachePath) : null);
        }
        else
        {
            // A successful fetch stores the source text unchanged, including switches of the wrong
            // type.
            Assert.Equal(source, File.ReadAllText(cachePath));
        }
    }

    [Fact]
    public void ShippedConfigurationTurnsAdsOnAndSendsTheAttributes()
    {
        using var game = new ServicesGame();
        Assert.True(game.RunUntil(() => RemoteConfigManager.ShowAd, 5));
        var client = game.Platform.RemoteConfig;
        Assert.True(client.ServicesInitialized);
        Assert.True(client.IsSignedIn);
        // The player id is kept in a file of its own and must match the one in use.
        Assert.Equal(client.PlayerId, File.ReadAllText(Path.Combine(game.DataDirectory, RemoteConfigClient.PlayerIdFileName)));
        Assert.Equal("false", client.LastAttributes["expansionFlag"]);
        Assert.Equal("0", client.LastAttributes["level"]);
        Assert.Equal("0", client.LastAttributes["score"]);
        Assert.Null(client.LastAttributes["appVersion"]);

        // The switches outlive the start-up screen.
        Assert.True(game.RunUntil(() => game.Engine.Scenes.Active.BuildIndex == 1, 5));
        Assert.True(RemoteConfigManager.Instance!.showAd);
    }

    [Fact]
    public void OfflineSkipsSignInButStillFetches()
    {
        // The scene is held back so that the network is already unreachable when the manager
        // starts.
        using var game = new ServicesGame(startScene: -1);
        game.Engine.App.Reachability = Busline.Engine.NetworkReachability.NotReachable;
        game.Host.Load(0);
        Assert.True(game.RunUntil(() => RemoteConfigManager.ShowAd, 5));
        Assert.False(game.Platform.RemoteConfig.ServicesInitialized);
        Assert.False(game.Platform.RemoteConfig.IsSignedIn);
        Assert.Equal(1, game.Platform.RemoteConfig.FetchCount);
    }

    [Fact]
    public void SecondManagerDestroysItselfButItsFetchStillSettlesTheFirst()
    {
        using var game = new ServicesGame();
        var first = RemoteConfigManager.Instance;
        game.Host.Load(0);
        Assert.Same(first, RemoteConfigManager.Instance);
        // Four lines against the two fetches counted below: on average each finished fetch is
        // handled twice, though only the first manager remains as the instance.
        Assert.True(game.RunUntil(() => game.CountLogged("New settings loaded this session; update values accordingly.") == 4, 5));
        Assert.Equal(2, game.Platform.RemoteConfig.FetchCount);
    }

    [Fact]
    public void ReadingTheSwitchWithoutAManagerIsFalseAndSaysSoOnce()
    {
        // Scene 1 opened directly brings no manager. The switch is read twice to show that the log
        // line is written only for the first read.
        using var game = new ServicesGame(startScene: 1);
        Assert.False(RemoteConfigManager.ShowAd);
        Assert.False(RemoteConfigManager.ShowAd);
        Assert.Equal(1, game.CountLogged("RemoteConfigManager: no manager exists; showAd reads false"));
    }

    [Fact]
    public void OversizedSourceCountsAsUnreadable()
    {
        using var game = new ServicesGame(startScene: -1, prepare: dir =>
        {
            var path = Path.Combine(dir, "huge.json");
            // The padding alone is as long as the limit, so the surrounding JSON pushes the file
            // over it. ShowAdsPhone is false in the file, so the true read below can only come
            // from the default.
            File.WriteAllText(path, "{\"ShowAdsPhone\": false, \"pad\": \"" + new string('x', RemoteConfigClient.MaxSourceBytes) + "\"}");
            File.WriteAllText(Path.Combine(dir, AppSettings.FileName), "{ \"remoteConfigSource\": " + JsonSerializer.Serialize(path) + " }");
        });
        game.Host.Load(0);
        Assert.True(game.RunUntil(() => game.Logged("using default values."), 5));
        Assert.True(RemoteConfigManager.ShowAd);
        Assert.True(game.Logged("larger than 64 KB"));
    }
}
