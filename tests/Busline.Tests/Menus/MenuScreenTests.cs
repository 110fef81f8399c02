/*
 * Runs the main menu, mode selection, level selection and garage scenes in a headless game and
 * checks what a player's choices do there. Each test builds its own ScriptHarness on a start
 * scene, then acts by clicking buttons by operation name, by running script text or by calling the
 * screen's methods directly. Results are read back from the stored preferences, from the fields of
 * the screen's component and from statics such as ModeSelection.FreeMoode. Those statics outlive a
 * scene, so the class belongs to the GameStatics collection, which does not run in parallel with
 * other tests.
 */
using System.Numerics;
using Busline.Engine;
using Busline.Tests.Cli;

namespace Busline.Tests.Menus;

/// <summary>The menu screens as the game builds them, driven through their buttons.</summary>
[Collection("GameStatics")]
public class MenuScreenTests
{
    /// <summary>
    /// Tries the same purchase twice, first one unit short of the price and then 250 over it, so
    /// both the refusal and the exact deduction are covered.
    /// </summary>
    [Fact]
    public void BuyingNeedsTheWholePriceAndDeductsExactlyIt()
    {
        using var game = new ScriptHarness(startScene: BuslineGame.GarageScene);
        var prefs = game.Engine.Prefs;
        game.Host.RunFrame();
        var garage = game.Engine.FindFirst<vehicleSelection>()!;
        var price = BusSpecs.All[2].Price;
        // The garage opens on bus 0, so two steps forward select index 2, the bus whose price was
        // read above.
        game.Host.Click("NextVehicle");
        game.Host.Click("NextVehicle");
        Assert.Equal(2, prefs.GetInt("vehicle"));

        // A refused purchase must leave the balance alone and write no lock entry. HasKey is asked
        // because GetInt could not tell a missing key from a stored 0.
        prefs.SetInt("cash", price - 1);
        game.Host.Click("BuyBtn");
        Assert.True(garage.cashWaringDialoge!.ActiveSelf);
        Assert.Equal((price - 1, false), (prefs.GetInt("cash"), prefs.HasKey("vehicle2lock")));
        Assert.True(garage.vehiclelock!.ActiveSelf);
        game.Host.Click("CashWarningBack");

        // The surplus of 250 shows that the price is subtracted: a purchase that emptied the
        // balance would leave 0 and fail.
        prefs.SetInt("cash", price + 250);
        game.Host.Click("BuyBtn");
        Assert.Equal((250, 1), (prefs.GetInt("cash"), prefs.GetInt("vehicle2lock")));
        Assert.Equal("250", garage.cashtext!.Text);
        Assert.True(garage.ConratulationDialoge!.ActiveSelf);
        Assert.Equal("Congratulation! you unlocked bus succesfully.", garage.ConratulationDialoge_text!.Text);
        // In order: buy button, price tag, next button, padlock. Once the bus is owned, just the
        // next button of these four is showing.
        Assert.Equal((false, false, true, false), (garage.Buybtn!.ActiveSelf, garage.i_Price!.ActiveSelf, garage.Btn_Next!.ActiveSelf, garage.vehiclelock.ActiveSelf));
    }

    [Fact]
    public void TheGaragePanelsShowTheMeasuredFiguresAndRankTheBusesByThem()
    {
        using var game = new ScriptHarness(startScene: BuslineGame.GarageScene);
        game.Host.RunFrame();
        var garage = game.Engine.FindFirst<vehicleSelection>()!;
        // The expected strings use the invariant culture, so a machine with a decimal comma still
        // compares against "0.0" with a point.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Maps a stat name to the index of the bus whose bar is full. On a tie the later bus
        // overwrites the earlier one.
        var fullest = new Dictionary<string, int>();
        for (var i = 0; i < BusSpecs.Count; i++)
        {
            var panel = garage.G_VehicleProp[i];
            var rating = BusSpecs.All[i].Rating;
            Assert.Equal(rating.TopKmh.ToString("0", inv) + " km/h", Text(panel, "SpeedValue"));
            Assert.Equal(rating.To50.ToString("0.0", inv) + " s", Text(panel, "AccelerationValue"));
            Assert.Equal(rating.Turn.ToString("0.0", inv) + " m", Text(panel, "TurningValue"));
            // The panel's price is the price tag's number, written the same way.
            var price = BusSpecs.All[i].Price;
            Assert.Equal(price == 0 ? "Free" : price.ToString(inv), Text(panel, "Price"));
            foreach (var stat in new[] { "Speed", "Acceleration", "Turning" })
            {
                var fill = panel.FindChild(stat + "Track")!.FindChild("Fill")!.GetComponent<UiImage>()!.FillAmount;
                // The lower bound of 0.05 means that even the weakest bus keeps a visible sliver
                // of bar.
                Assert.InRange(fill, 0.05f, 1f);
                // The comparison is exact on purpose of the lookups below: if no bar of a stat
                // reached exactly 1, its key would be missing and the dictionary would throw.
                if (fill == 1f)
                {
                    fullest[stat] = i;
                }
            }
        }

        // The electric bus is the quickest off the line, the School Express turns tightest.
        Assert.Equal(3, fullest["Acceleration"]);
        Assert.Equal(1, fullest["Turning"]);
        // The bus that is quickest off the line holds the full speed bar as well.
        Assert.Equal(3, fullest["Speed"]);

        static string Text(SceneObject panel, string name) => panel.FindChild(name)!.GetComponent<UiText>()!.Text;
    }

    [Fact]
    public void TheGarageAlwaysOpensOnTheFirstBusAndWrapsAround()
    {
        using var game = new ScriptHarness(engine =>
        {
            BuslineGame.Setup(engine);
            // Both stored values contradict what the garage should open with: another bus is
            // selected and the first one is marked as not owned. They are written after the setup,
            // and opening the garage must replace them with 0 and 1.
            engine.Prefs.SetInt("vehicle", 4);
            engine.Prefs.SetInt("vehicle0lock", 0);
        }, startScene: BuslineGame.GarageScene);
        game.Host.RunFrame();
        var prefs = game.Engine.Prefs;
        var garage = game.Engine.FindFirst<vehicleSelection>()!;
        Assert.Equal((0, 1), (prefs.GetInt("vehicle"), prefs.GetInt("vehicle0lock")));
        Assert.True(garage.vehicle!.GetChild(0).ActiveSelf);
        Assert.True(garage.G_VehicleProp[0].ActiveSelf);

        // One step back from index 0 must land on Count - 1, and both the model and its panel have
        // to follow.
        game.Host.Click("PrevVehicle");
        var last = BusSpecs.Count - 1;
        Assert.Equal(last, prefs.GetInt("vehicle"));
        Assert.True(garage.vehicle.GetChild(last).ActiveSelf);
        Assert.False(garage.vehicle.GetChild(0).ActiveSelf);
        Assert.True(garage.G_VehicleProp[last].ActiveSelf);
        Assert.False(garage.G_VehicleProp[0].ActiveSelf);
        Assert.Equal(BusSpecs.All[last].Price.ToString(System.Globalization.CultureInfo.InvariantCulture), garage.vehicleprice!.Text);

        // Play on a locked bus stays and says why.
        garage.Play(garage.Btn_Next);
        game.Host.RunFrame();
        Assert.Equal(BuslineGame.GarageScene, game.Host.Scene.BuildIndex);
        Assert.True(garage.lockedDialoge!.ActiveSelf);

        game.Host.Click("lockedOKBtn");
        // One step forward from the last index wraps to 0. That bus is owned, so the next button
        // returns.
        game.Host.Click("NextVehicle");
        Assert.Equal(0, prefs.GetInt("vehicle"));
        Assert.True(garage.Btn_Next!.ActiveSelf);
    }

    [Fact]
    public void LevelSelectionLocksPulsesAndMovesTheMark()
    {
        using var game = new ScriptHarness(engine =>
        {
            BuslineGame.Setup(engine);
            engine.Prefs.SetInt("levelno", 5);
            // Levels 2 to 5 are opened through their own keys. Level 1 gets none, yet it must be
            // open too.
            for (var n = 2; n <= 5; n++)
            {
                engine.Prefs.SetInt("unlocklevelno" + n, 1);
            }

            engine.Prefs.SetInt("unlocklevelno6", 0);
        }, startScene: BuslineGame.LevelSelectionScene);
        game.Host.RunFrames(2);
        var screen = game.Engine.FindFirst<LevelSelectionScript>()!;
        var levels = screen.levels!;
        for (var n = 1; n <= 10; n++)
        {
            // The lock array counts from 0 and levels from 1, so level 6, the first locked one, is
            // checked at index 5.
            Assert.Equal(n > 5, screen.levelsLock[n - 1].ActiveSelf);
        }

        // Level 5 carries the current-level look and pulses between 1 and 1.1.
        var five = levels.GetChild(4);
        Assert.Equal(LevelSelectionSceneBuilder.NewLevel.Color, five.GetComponent<UiImage>()!.Color);
        var sizes = new List<float>();
        // Sampling 60 frames has to catch both ends of the pulse, since the largest and smallest
        // sizes are checked below.
        for (var i = 0; i < 60; i++)
        {
            game.Host.RunFrame();
            sizes.Add(five.Transform.LocalScale.X);
        }

        // A frame rarely falls exactly on the peak, so the largest sample may be up to 0.01 short
        // of 1.1 but never above it.
        Assert.InRange(sizes.Max(), 1.09f, 1.1f);
        Assert.InRange(sizes.Min(), 1f, 1.01f);

        game.Host.Click("LevelSelect", "3");
        Assert.Equal(3, game.Engine.Prefs.GetInt("levelno"));
        // Level 5 was somewhere in its pulse when level 3 was chosen, so its scale must be put
        // back to exactly 1, not just left to stop.
        Assert.Equal(Vector3.One, five.Transform.LocalScale);
        Assert.Equal(LevelSelectionSceneBuilder.NormalLevel.Color, five.GetComponent<UiImage>()!.Color);
        Assert.Equal(LevelSelectionSceneBuilder.NewLevel.Color, levels.GetChild(2).GetComponent<UiImage>()!.Color);
        // Ten more frames prove that the pulse moved to level 3 and does not come back to level 5.
        game.Host.RunFrames(10);
        Assert.Equal(Vector3.One, five.Transform.LocalScale);
        Assert.True(levels.GetChild(2).Transform.LocalScale.X > 1f);

        // Choosing a level unlocks nothing further.
        Assert.Equal(0, game.Engine.Prefs.GetInt("unlocklevelno7"));
        // Clicking a locked level opens the dialog and leaves the chosen level at 3.
        game.Host.Click("LockClicked", "8");
        Assert.True(screen.lockDialog!.ActiveSelf);
        Assert.Equal(3, game.Engine.Prefs.GetInt("levelno"));
    }

    /// <summary>
    /// The step is the distance in build index from the mode screen: career goes to the next scene,
    /// free mode skips one. Reordering the scenes would break these numbers.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 102)]
    [InlineData(true, 2, 102)]
    public void ModeLoadingTakes102StepsThenMovesByTheMode(bool free, int step, int waits)
    {
        using var game = new ScriptHarness(startScene: BuslineGame.ModeSelectionScene);
        game.Host.RunFrame();
        game.Host.Click(free ? "FreeMOde" : "CareerMode");
        game.Host.Click("Play");
        var seconds = waits * ModeSelection.LoadingStep;
        // The scene is checked 0.2 s before the expected moment and, after 0.4 s more, 0.2 s past
        // it. This pins the change to a narrow window without depending on the exact frame.
        game.Host.RunSeconds(seconds - 0.2);
        Assert.Equal(BuslineGame.ModeSelectionScene, game.Host.Scene.BuildIndex);
        game.Host.RunSeconds(0.4);
        Assert.Equal(BuslineGame.ModeSelectionScene + step, game.Host.Scene.BuildIndex);
        Assert.Equal(free, ModeSelection.FreeMoode);
    }

    /// <summary>
    /// The last tap decides: 5 followed by 2 counts as 2 and opens no store. An empty list stands
    /// for a player who continues without choosing stars.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, true)]
    [InlineData(new[] { 4 }, true)]
    [InlineData(new[] { 3 }, false)]
    [InlineData(new[] { 5, 2 }, false)]
    [InlineData(new int[0], false)]
    public void RatingSwitchesReviewsOffAndOnlyAHighOneOpensTheStore(int[] taps, bool opensStore)
    {
        using var game = new ScriptHarness(engine =>
        {
            BuslineGame.Setup(engine);
            engine.Prefs.SetInt("rateuscounter", 1);
        }, startScene: BuslineGame.MainMenuScene);
        game.Host.RunFrame();
        var rate = game.Engine.FindFirst<RateUsScript>()!;
        Assert.True(rate.RateUsDialoge!.ActiveSelf);
        foreach (var stars in taps)
        {
            game.Host.Click("SetStars", stars.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (var i = 0; i < rate.starsObj.Length; i++)
            {
                // A rating of 3 lights indices 0 to 2 and darkens the rest, so a lower second tap
                // must also switch stars off.
                Assert.Equal(i < stars, rate.starsObj[i].ActiveSelf);
            }
        }

        // Choosing any number of stars stores -1, whatever the rating. Without a tap the counter
        // keeps its 1.
        Assert.Equal(taps.Length > 0 ? -1 : 1, game.Engine.Prefs.GetInt("rateuscounter"));
        Assert.Equal(taps.Length > 0, rate.ContinueBtn!.Interactable);
        // Called directly instead of clicked, so that the case without stars gets here too,
        // although its button is not interactable.
        rate.Continue();
        Assert.False(rate.RateUsDialoge.ActiveSelf);
        Assert.Equal(opensStore, rate.IsRate);
    }

    [Fact]
    public void TheMenuOffersTheRatingOncePerRunAndEscapeTogglesTheExitQuestion()
    {
        using var game = new ScriptHarness(engine =>
        {
            BuslineGame.Setup(engine);
            engine.Prefs.SetInt("rateuscounter", 3);
        }, startScene: BuslineGame.MainMenuScene);
        game.Host.RunFrame();
        var menu = game.Engine.FindFirst<MainMenuScipt>()!;
        Assert.True(menu.RateUsDialoge!.ActiveSelf);
        menu.RateUsDialoge.SetActive(false);
        // Loading the menu again within the same run must not repeat the offer, so that memory has
        // to survive the scene change.
        game.Host.Load(BuslineGame.MainMenuScene);
        game.Host.RunFrame();
        // The component is looked up again because the one found earlier belongs to the previous
        // load of the scene.
        menu = game.Engine.FindFirst<MainMenuScipt>()!;
        Assert.False(menu.RateUsDialoge!.ActiveSelf);

        // Escape and the pad's B each open and then close the question. The scene check at the end
        // shows that neither left the menu.
        var result = game.Run("key Escape 0.05\nexpect active Canvas/exitDialogue\nkey Escape 0.05\nexpect inactive Canvas/exitDialogue\npad B 1 0.05\nexpect active Canvas/exitDialogue\npad B 1 0.05\nexpect inactive Canvas/exitDialogue\nexpect scene 1");
        Assert.True(result.Code == 0, result.Error);
        Assert.False(game.Engine.App.QuitRequested);

        // With the settings open, Escape closes them and leaves the exit question alone.
        result = game.Run("click SettngBtn\nkey Escape 0.05\nexpect inactive Canvas/SettingDialoge\nexpect inactive Canvas/exitDialogue");
        Assert.True(result.Code == 0, result.Error);
    }

    [Fact]
    public void EverySettingCanBeChangedWithoutAPointer()
    {
        using var game = new ScriptHarness(startScene: BuslineGame.MainMenuScene);
        // Two clicks up and one down on the tilt sensitivity leave a net single step, stored as
        // 1.1. The steering scheme is checked as a static, the other settings as preferences.
        var result = game.Run("""
            click SettngBtn
            click ToggleSound
            click ToggleMusic
            click ToggleTransmission
            click TiltMore
            click TiltMore
            click TiltLess
            click ShadowNext
            expect pref sounds 1
            expect pref music 1
            expect pref transmission 2
            expect pref tiltsens 1.1
            expect pref shadows 1
            click SteeringControl
            expect static VehicleControllerSettings.MobileControllerType = 2
            """);
        Assert.True(result.Code == 0, result.Error);
    }

    [Fact]
    public void TheGaragesVideoButtonComesWhenTheVideoIsReadyAndTheCashWarningOffersItOnlyThen()
    {
        // The player reaches the garage before the rewarded video has loaded.
        using var game = new ScriptHarness(startScene: BuslineGame.StartupScene, settingsJson: "{ \"adNetworkFillRate\": 1, \"adNetworkLoadSeconds\": 0 }");
        game.Host.RunSeconds(4);
        game.Host.Load(BuslineGame.GarageScene);
        game.Host.RunFrame();
        var garage = game.Engine.FindFirst<vehicleSelection>()!;
        // Guards the starting condition: if a video were ready already, the checks for the missing
        // button would prove nothing.
        Assert.False(AdsManager.instance!.CheckRewardedVideoIsAvailable());
        Assert.False(garage.rewardedVideoBtn[0].ActiveSelf);
        // Moves off the first bus, which is owned from the start, to one that still has to be
        // bought.
        garage.NextVehicle(null);
        garage.BuyBtn(null);
        Assert.Equal(vehicleSelection.CashWarningWithoutVideo, garage.cashWarningText!.Text);
        garage.CashWarningBack();

        // The limit makes the test fail if no video ever loads, instead of waiting forever.
        Assert.True(game.Host.RunUntil(() => AdsManager.instance!.CheckRewardedVideoIsAvailable(), 600));
        // The garage gets one frame to notice the loaded video and show its button without being
        // reopened.
        game.Host.RunFrame();
        Assert.True(garage.rewardedVideoBtn[0].ActiveSelf);
        // The warning text is chosen anew at each refused purchase, so the same click now gives
        // the other wording.
        garage.BuyBtn(null);
        Assert.Equal(vehicleSelection.CashWarningWithVideo, garage.cashWarningText!.Text);
    }

    [Fact]
    public void RewardedVideosPayCashAndUnlockALevelAtOnce()
    {
        using var game = new ScriptHarness(startScene: BuslineGame.StartupScene, settingsJson: "{ \"adNetworkFillRate\": 1, \"adNetworkLoadSeconds\": 0 }");
        game.Host.RunSeconds(4);
        Assert.Equal(BuslineGame.MainMenuScene, game.Host.Scene.BuildIndex);
        Assert.True(game.Host.RunUntil(() => AdsManager.instance?.CheckRewardedVideoIsAvailable() == true, 600));

        game.Host.Load(BuslineGame.GarageScene);
        game.Host.RunFrame();
        var garage = game.Engine.FindFirst<vehicleSelection>()!;
        Assert.True(garage.rewardedVideoBtn[0].ActiveSelf);
        garage.WatchVideo();
        // The 500 is there as soon as the video is started, before it has been closed.
        Assert.Equal(500, game.Engine.Prefs.GetInt("cash"));
        Assert.Equal("500", garage.cashtext!.Text);

        // The player sits the video out and closes it; the next one loads.
        Assert.True(game.Host.RunUntil(
            () =>
            {
                // The condition also acts: each check presses the close button before asking
                // whether the next video is available.
                game.Host.Click("CloseAd");
                return AdsManager.instance!.CheckRewardedVideoIsAvailable();
            },
            6000));
        // Sitting the video out and closing it must not pay a second time.
        Assert.Equal(500, game.Engine.Prefs.GetInt("cash"));

        game.Host.Load(BuslineGame.LevelSelectionScene);
        game.Host.RunFrame();
        var levels = game.Engine.FindFirst<LevelSelectionScript>()!;
        Assert.True(levels.levelsLock[2].ActiveSelf);
        // Unlocks level 3, whose lock sits at index 2. Index 3 is checked afterwards to show that
        // level 4 stays locked.
        levels.WatchVideoToUnlock(3);
        game.Host.RunSeconds(0.2);
        Assert.Equal(1, game.Engine.Prefs.GetInt("unlocklevelno3"));
        Assert.False(levels.levelsLock[2].ActiveSelf);
        Assert.True(levels.levelsLock[3].ActiveSelf);
    }

    [Fact]
    public void TheModeScreensSchemePickerMarksTheSchemeInForce()
    {
        using var game = new ScriptHarness(startScene: BuslineGame.ModeSelectionScene);
        // Set after the harness is built, since the setup starts the run afresh, and before the
        // frame after which the marker is checked.
        VehicleControllerSettings.MobileControllerType = 1;
        game.Host.RunFrame();
        var controls = game.Engine.FindFirst<Controls>()!;
        // The marker is attached to the button of the chosen scheme, so its parent is compared
        // rather than its position.
        Assert.Same(controls.T_Tilt, controls.i_SelectedControl!.Transform.Parent);

        game.Host.Click("SteeringControl");
        // Constants.starttime stays false here, whereas picking a scheme in the level scene's
        // dialog sets it.
        Assert.Equal((2, false, true, false), (VehicleControllerSettings.MobileControllerType, Constants.tiltcontrol, Constants.steercontrol, Constants.starttime));
        Assert.Same(controls.T_Steering, controls.i_SelectedControl.Transform.Parent);
    }
}
