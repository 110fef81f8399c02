/*
 * Covers the stored settings and the dialog that edits them. Some tests start the whole game
 * through BuslineGame.Setup to see that defaults and quality preset are in place before a scene
 * loads; the others use SettingsFixture, which exposes the dialog, the sound manager and a
 * snapshot of the preferences. Data flows both ways, from preferences to widgets when the dialog
 * is shown and from widgets to preferences when the player changes them, and the tests check that
 * the first direction does not trigger the second. In the sounds and music preferences 1 means
 * off.
 */
using Busline.Engine;

namespace Busline.Tests.Menus;

[Collection("GameStatics")]
public class GameSettingsTests
{
    [Fact]
    public void AFreshInstallHasItsSettingsBeforeAnySceneLoads()
    {
        // Whatever scene comes first (the level itself, straight from the command line), the stored
        // settings are already there: the game writes the dialog's defaults when it starts.
        using var host = new HeadlessHost(BuslineGame.Setup);
        var prefs = host.Engine.Prefs;
        Assert.Equal(1, prefs.GetInt("transmission"));
        // Sounds and music at 0 mean both are on, because these two preferences record that
        // something was switched off.
        Assert.Equal((0, 0, 1f, 0), (prefs.GetInt("sounds"), prefs.GetInt("music"), prefs.GetFloat("tiltsens"), prefs.GetInt("shadows")));
        Assert.Equal(GameSettings.ShadowsOffQuality, host.Engine.Rendering.QualityLevel);

        host.Load(BuslineGame.LevelScene);
        host.RunFrames(3);
        var panel = host.Engine.FindFirst<GameControl>()!;
        // Transmission 1 is the automatic layout, so the level shows the handbrake and hides the
        // gear selector.
        Assert.False(panel.GearBox!.ActiveSelf);
        Assert.True(panel.HandBrake!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, GameSettings.ShadowsOffQuality)]
    [InlineData(1, GameSettings.ShadowsOnQuality)]
    public void TheStoredShadowsChoiceIsInForceFromTheStart(int shadows, int quality)
    {
        // A folder of its own per row keeps the two theory rows from reading each other's
        // preferences.
        var dir = Path.Combine(Path.GetTempPath(), "busline-shadows-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is closed before the second opens the same folder, so the quality
            // level seen there has to come from the stored data. The choice is written after
            // Setup, which has already filled in the default.
            using (var first = new HeadlessHost(BuslineGame.Setup, dir))
            {
                first.Engine.Prefs.SetInt("shadows", shadows);
            }

            using var again = new HeadlessHost(BuslineGame.Setup, dir);
            Assert.Equal(quality, again.Engine.Rendering.QualityLevel);
        }
        finally
        {
            // The second host belongs to the try block and is disposed when that block ends, so
            // the folder is no longer in use when it is deleted.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void DefaultsFillOnlyWhatIsAbsent()
    {
        using var fresh = new SettingsFixture();
        Assert.Equal(
            new Dictionary<string, object> { ["sounds"] = 0, ["music"] = 0, ["tiltsens"] = 1f, ["transmission"] = 1, ["shadows"] = 0 },
            fresh.Prefs());
        Assert.Equal(3, fresh.Engine.Rendering.QualityLevel);

        // Music is left out on purpose of the check: it is the one key that has to be filled in,
        // while the four stored values must come through untouched.
        using var stored = new SettingsFixture(p =>
        {
            p.SetInt("sounds", 1);
            p.SetFloat("tiltsens", 0.4f);
            p.SetInt("transmission", 2);
            p.SetInt("shadows", 1);
        });
        Assert.Equal(
            new Dictionary<string, object> { ["sounds"] = 1, ["tiltsens"] = 0.4f, ["transmission"] = 2, ["shadows"] = 1, ["music"] = 0 },
            stored.Prefs());

        // A stored shadows choice leaves the quality preset to the dialog.
        Assert.Equal(RenderWorld.ShadowQualityLevel, stored.Engine.Rendering.QualityLevel);
    }

    /// <summary>
    /// The first row holds the defaults and the second differs in all five values, so a dialog that
    /// showed fixed values would fail one of them.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1f, 0)]
    [InlineData(1, 1, 2, 0.35f, 1)]
    public void ShowingTheStoredValuesStoresNothing(int sounds, int music, int transmission, float tilt, int shadows)
    {
        using var f = new SettingsFixture(p =>
        {
            p.SetInt("sounds", sounds);
            p.SetInt("music", music);
            p.SetInt("transmission", transmission);
            p.SetFloat("tiltsens", tilt);
            p.SetInt("shadows", shadows);
        });
        // Filling a toggle or slider from code can raise the same change event as a player's
        // click. Comparing a snapshot from before with the preferences after two presses shows
        // that no such event wrote anything.
        var before = f.Prefs();
        f.Settings.onClickSettingButton();
        f.Settings.onClickSettingButton();
        Assert.Equal(before, f.Prefs());

        // The stored value is inverted on its way to the widget: sounds = 1 gives an unticked
        // toggle and a disabled source2. Music does the same with source1.
        Assert.Equal(sounds != 1, f.Settings.soundToggle!.IsOn);
        Assert.Equal(sounds != 1, f.Sound.source2!.Enabled);
        Assert.Equal(music != 1, f.Settings.musicToggle!.IsOn);
        Assert.Equal(music != 1, f.Sound.source1!.Enabled);
        Assert.Equal(transmission == 1, f.Settings.TransmissionToggle!.IsOn);
        Assert.Equal(tilt, f.Settings.tiltslider!.Value);
        Assert.Equal(shadows == 1, f.Settings.ShadowOn!.ActiveSelf);
        Assert.Equal(shadows != 1, f.Settings.ShadowOff!.ActiveSelf);
        Assert.Equal(shadows == 1 ? 4 : 3, f.Engine.Rendering.QualityLevel);
    }

    [Fact]
    public void WidgetsStoreWhatThePlayerChanges()
    {
        using var f = new SettingsFixture();
        var s = f.Settings;
        s.onClickSettingButton();

        // Assigning IsOn is enough to run the change handler, so the preference and the sound
        // source are checked without a further call.
        s.soundToggle!.IsOn = false;
        s.musicToggle!.IsOn = false;
        Assert.Equal((1, 1), (f.Engine.Prefs.GetInt("sounds"), f.Engine.Prefs.GetInt("music")));
        Assert.False(f.Sound.source2!.Enabled);
        Assert.False(f.Sound.source1!.Enabled);
        s.soundToggle.IsOn = true;
        Assert.Equal(0, f.Engine.Prefs.GetInt("sounds"));
        Assert.True(f.Sound.source2.Enabled);

        // Off is the manual layout with the gear selector, on the automatic one.
        s.TransmissionToggle!.IsOn = false;
        Assert.Equal(2, f.Engine.Prefs.GetInt("transmission"));
        s.TransmissionToggle.IsOn = true;
        Assert.Equal(1, f.Engine.Prefs.GetInt("transmission"));

        s.tiltslider!.Value = 1.5f;
        // Unlike the toggles, the slider is followed by an explicit call to the operation that
        // stores its value.
        s.TiltSensitivity();
        Assert.Equal(1.5f, f.Engine.Prefs.GetFloat("tiltsens"));
    }

    [Fact]
    public void ShadowsFlipWithTheQualityPreset()
    {
        using var f = new SettingsFixture();
        f.Settings.ShadowNext();
        // The tuple reads stored choice, quality level, "on" label and "off" label. The four have
        // to change together, and the second call must bring back 0, 3 and the swapped labels.
        Assert.Equal((1, 4, true, false), (f.Engine.Prefs.GetInt("shadows"), f.Engine.Rendering.QualityLevel, f.Settings.ShadowOn!.ActiveSelf, f.Settings.ShadowOff!.ActiveSelf));
        f.Settings.ShadowNext();
        Assert.Equal((0, 3, false, true), (f.Engine.Prefs.GetInt("shadows"), f.Engine.Rendering.QualityLevel, f.Settings.ShadowOn.ActiveSelf, f.Settings.ShadowOff.ActiveSelf));
    }

    [Theory]
    [InlineData("ButtonControl", "Arrows", 0, false, false)]
    [InlineData("TiltControl", "TiltScheme", 1, true, false)]
    [InlineData("SteeringControl", "Steering", 2, false, true)]
    public void ASchemeChoiceMovesTheMarkerAndStartsNoClock(string operation, string button, int type, bool tilt, bool steer)
    {
        using var f = new SettingsFixture();
        var target = f.Host.Get("Canvas/Dialog/" + button).Transform;
        // The operation is looked up by its name at run time, so renaming it breaks this test when
        // it runs and not when it compiles. GetMethod with a bare name finds public methods, and
        // the operation must stay public for that.
        typeof(GameSettings).GetMethod(operation)!.Invoke(f.Settings, new object[] { target });

        // The last item matters for callers outside a level: choosing a scheme here must leave
        // starttime false.
        Assert.Equal((type, tilt, steer, false), (VehicleControllerSettings.MobileControllerType, Constants.tiltcontrol, Constants.steercontrol, Constants.starttime));
        var marker = f.Settings.i_SelectedControl!;
        Assert.True(marker.ActiveSelf);
        Assert.Same(target, marker.Transform.Parent);

        // Drawn in UI space on the chosen button: its centre sits inside the button's rectangle.
        var rect = target.SceneObject.GetComponent<UiElement>()!.ScreenRect;
        var at = marker.GetComponent<UiElement>()!.ScreenRect;
        Assert.True(rect.Contains(new System.Numerics.Vector2(at.X + (at.Width / 2f), at.Y + (at.Height / 2f))), $"{at} outside {rect}");

        // The next dialog opening marks the same scheme.
        VehicleControllerSettings.MobileControllerType = type;
        f.Settings.onClickSettingButton();
        Assert.Same(target, marker.Transform.Parent);
    }
}
