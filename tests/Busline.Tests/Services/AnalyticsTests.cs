/*
 * Runs the game headless and checks which analytics events come out, by reading back the event
 * list, the log lines and the files it leaves behind. A test builds its own ServicesGame, lets
 * some game seconds pass so that the scene's scripts can act, and then reports through
 * AnalyticsManager or the static ad-impression callback of AdsManager. These statics are shared by
 * the whole process, so the class belongs to the GameStatics collection, whose tests xunit does
 * not run in parallel with each other.
 */
using System.Text.Json;

namespace Busline.Tests.Services;

[Collection("GameStatics")]
public sealed class AnalyticsTests
{
    /// <summary>
    /// Both cases store level 3. Career mode reports that 3, while free ride reports 0, so the
    /// stored number must not leak into a free-ride event.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "Career_Mode", 3)]
    [InlineData(true, 3, "Free_Mode", 0)]
    public void LevelStartReportsModeAndLevel(bool freeRide, int stored, string mode, int level)
    {
        using var game = new ServicesGame(ScriptHarnessSettings.NoAds);
        // The stored level and the mode have to be in place before the scene loads, because the
        // level start is reported while that scene runs.
        game.Engine.Prefs.SetInt("levelno", stored);
        ModeSelection.FreeMoode = freeRide;
        game.Host.Load(5);
        game.Run(0.5);
        var start = Assert.Single(game.Events, e => e.Name == AnalyticsEventNames.LevelStart);
        Assert.Equal(mode, start.Find(AnalyticsEventNames.ParameterLevelName)!.Value.Value);
        Assert.Equal((long)level, start.Find(AnalyticsEventNames.ParameterLevel)!.Value.Value);
        Assert.True(game.Logged("Logging a level up event."));

        // The same event, as one JSON line of the event log.
        var line = File.ReadAllLines(Path.Combine(game.DataDirectory, AnalyticsClient.FileName))[0];
        using var json = JsonDocument.Parse(line);
        Assert.Equal("level_start", json.RootElement.GetProperty("name").GetString());
        Assert.Equal(mode, json.RootElement.GetProperty("params").GetProperty("level_name").GetString());
        Assert.Equal(level, json.RootElement.GetProperty("params").GetProperty("level").GetInt64());
        Assert.True(json.RootElement.TryGetProperty("time", out _));
    }

    [Fact]
    public void AdImpressionsAreReportedOnlyWhileTheManagerIsEnabled()
    {
        using var game = new ServicesGame(ScriptHarnessSettings.NoAds);
        game.Run(0.2);
        AdsManager.AdImpression_AnalyticsEvent!("Banner");
        var manager = AnalyticsManager.Instance!;
        // Disabling the manager must stop its reports. The callback may then have no subscriber,
        // hence the null-tolerant call for "Interstitial", while the calls around it insist on
        // one.
        manager.Enabled = false;
        AdsManager.AdImpression_AnalyticsEvent?.Invoke("Interstitial");
        manager.Enabled = true;
        AdsManager.AdImpression_AnalyticsEvent!("AppOpen");
        Assert.Equal(["Banner", "AppOpen"], game.Events.Where(e => e.Name == "ad_impression").Select(e => (string)e.Parameters[0].Value));

        // A second manager, as another scene would bring, leaves and reports nothing twice.
        game.Host.Load(0);
        game.Run(0.2);
        AdsManager.AdImpression_AnalyticsEvent!("Banner");
        // Two is the one "Banner" from before the reload plus this one. A second manager that also
        // subscribed would bring the count to three.
        Assert.Equal(2, game.CountEvents("ad_impression", "ad_format", "Banner"));
        Assert.Same(manager, AnalyticsManager.Instance);
    }

    [Fact]
    public void AFailedDependencyCheckLeavesCollectionOff()
    {
        // No scene is loaded yet, so the data folder can be blanked before the start-up scene runs
        // its dependency check.
        using var game = new ServicesGame(startScene: -1);
        game.Engine.App.DataDirectory = string.Empty;
        game.Host.Load(0);
        game.Run(0.2);
        Assert.True(game.Logged("Error: Could not resolve all Analytics dependencies: UnavailableNoDataFolder"));
        AnalyticsManager.Instance!.AnalyticsLevelComplete("Career_Mode", 4);
        // Comparing with true accepts both false and a setting that was never made.
        Assert.NotEqual(true, game.Platform.Analytics.CollectionEnabled);
        Assert.Empty(game.Events);
    }

    [Fact]
    public void WithoutAManagerCallersDoNothingAndItIsLoggedOnce()
    {
        using var game = new ServicesGame(ScriptHarnessSettings.NoAds, startScene: 1);
        Assert.Null(AnalyticsManager.Instance);
        Assert.Null(AnalyticsManager.Instance);
        Assert.Equal(1, game.CountLogged("AnalyticsManager: no manager exists; events are not reported"));
    }

    [Fact]
    public void TheEventLogRotatesInsteadOfGrowing()
    {
        using var game = new ServicesGame(ScriptHarnessSettings.NoAds);
        game.Run(0.2);
        var client = game.Platform.Analytics;
        // A limit of 600 bytes is small enough for 40 score events to overflow the file, so
        // rotation happens within the test.
        client.MaxFileBytes = 600;
        for (var i = 0; i < 40; i++)
        {
            AnalyticsManager.Instance!.AnalyticsScore(i);
        }

        var path = Path.Combine(game.DataDirectory, AnalyticsClient.FileName);
        Assert.True(File.Exists(path + ".1"));
        Assert.False(File.Exists(path + ".4"));
        Assert.InRange(new FileInfo(path).Length, 0, 600);
        // Rotation only moves lines between files; the list of written events in memory still
        // holds all 40.
        Assert.Equal(40, game.CountEvents("post_score"));

        AnalyticsManager.Instance!.ResetAnalyticsData();
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".1"));
    }
}
