/*
 * Checks that the render scale stays one setting across its forms: a whole percentage in the
 * settings file, a fraction in Engine.Rendering and a label in the dialog. The tests of the file
 * alone call AppSettings directly. The others start a ScriptHarness at the main menu, drive it
 * with script lines, and then read the rendering state, the widgets or the stored file. The class
 * belongs to the "GameStatics" collection, so xUnit does not run it in parallel with other classes
 * of that collection.
 */
using Busline.Engine;
using Busline.Tests.Cli;

namespace Busline.Tests.Menus;

/// <summary>The render scale in the settings file and in the settings dialog.</summary>
[Collection("GameStatics")]
public class RenderScaleSettingTests
{
    /// <summary>
    /// Scene path of the label that shows the percentage. The scripts and Scenes.Find both use it,
    /// so renaming any object on the way breaks both.
    /// </summary>
    private const string Values = "Canvas/SettingDialoge/Card/Rows/RenderScaleValue";

    /// <summary>
    /// A number outside the range is clamped and a fraction is rounded, with halves going up: 62.5
    /// gives 63, where rounding to even would give 62. 1e400 is larger than a double can hold and
    /// must still end at 100 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("{}", 100, false)]
    [InlineData("{ \"renderScale\": 75, \"renderScaleAuto\": true }", 75, true)]
    [InlineData("{ \"renderScale\": 30 }", 50, false)] // outside: the nearest end, the rest of the file kept
    [InlineData("{ \"renderScale\": -5 }", 50, false)]
    [InlineData("{ \"renderScale\": 130 }", 100, false)]
    [InlineData("{ \"renderScale\": 1e400 }", 100, false)]
    [InlineData("{ \"renderScale\": 72.6 }", 73, false)]
    [InlineData("{ \"renderScale\": 62.5 }", 63, false)]
    public void The_file_takes_a_percentage_from_50_to_100(string json, int percent, bool automatic)
    {
        var settings = AppSettings.Parse(json, out var problem);

        Assert.True(settings is not null, problem);
        Assert.Equal((percent, automatic), (settings.renderScale, settings.renderScaleAuto));
    }

    /// <summary>
    /// Unlike a number out of range, a value of the wrong JSON kind is not corrected: Parse returns
    /// null for the whole file, and the problem text, compared word for word, names the key.
    /// </summary>
    [Theory]
    [InlineData("{ \"renderScale\": \"fast\" }", "\"renderScale\" must be a number")]
    [InlineData("{ \"renderScaleAuto\": 1 }", "\"renderScaleAuto\" must be true or false")]
    public void A_value_of_the_wrong_kind_makes_the_file_unusable(string json, string expected)
    {
        Assert.Null(AppSettings.Parse(json, out var problem));
        Assert.Equal(expected, problem);
    }

    [Fact]
    public void The_commented_file_names_the_setting_and_reads_back_what_was_saved()
    {
        var text = AppSettings.Defaults.ToCommentedJson();
        Assert.Contains("\"renderScale\": 100,", text, StringComparison.Ordinal);
        // The value is followed by a bare newline and no comma, so this holds only while
        // renderScaleAuto is the last entry written.
        Assert.Contains("\"renderScaleAuto\": false\n", text, StringComparison.Ordinal);

        // The directory name is unique for each run and nothing here creates it, so Save has to.
        var dir = Path.Combine(Path.GetTempPath(), "busline-scale-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new DebugLog();
            var changed = AppSettings.Defaults with { renderScale = 65, renderScaleAuto = true, adNetworkSeed = 7 };
            Assert.True(changed.Save(dir, log));
            var read = AppSettings.Load(dir, log);
            Assert.Equal((65, true, 7), (read.renderScale, read.renderScaleAuto, read.adNetworkSeed));
            // Compares the whole text, so the comments and layout written by Save are covered as
            // well as the values.
            Assert.Equal(changed.ToCommentedJson(), File.ReadAllText(Path.Combine(dir, AppSettings.FileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_file_s_scale_is_in_force_from_the_start()
    {
        using var game = new ScriptHarness(startScene: BuslineGame.MainMenuScene, settingsJson: "{ \"adnet_SDK_key\": \"\", \"renderScale\": 60, \"renderScaleAuto\": true }");

        Assert.Equal(0.6f, game.Engine.Rendering.RenderScale);
        Assert.True(game.Engine.Rendering.AutoRenderScale);
    }

    [Fact]
    public void The_dialog_steps_the_scale_switches_the_automatic_mode_and_keeps_both_in_the_file()
    {
        using var game = new ScriptHarness(startScene: BuslineGame.MainMenuScene);
        var rendering = game.Engine.Rendering;
        // One click is a step of 5 points. The first click on More starts at the upper end and
        // must leave 100; three clicks on Less then give 100 - 15 = 85.
        var result = game.Run($"""
            click SettngBtn
            expect text {Values} "100 %"
            click RenderScaleMore
            expect text {Values} "100 %"
            click RenderScaleLess
            click RenderScaleLess
            click RenderScaleLess
            expect text {Values} "85 %"
            expect inactive Canvas/SettingDialoge/Card/Rows/RenderScaleAuto/RenderScaleAutoOn
            click RenderScaleAuto
            expect active Canvas/SettingDialoge/Card/Rows/RenderScaleAuto/RenderScaleAutoOn
            """);
        Assert.True(result.Code == 0, result.Error);
        Assert.Equal((0.85f, true), (rendering.RenderScale, rendering.AutoRenderScale));

        // The automatic scale moves by itself: the dialog follows it.
        rendering.RenderScale = 0.7f;
        // The label is brought up to date in a frame, not by the property itself, so one has to
        // run before the text is read.
        game.Host.RunFrame();
        Assert.Equal("70 %", game.Engine.Scenes.Find(Values)!.GetComponent<UiText>()!.Text);

        // A step by hand fixes the scale again, one step from where the automatic mode had it.
        result = game.Run($"""
            click RenderScaleMore
            expect text {Values} "75 %"
            expect active Canvas/SettingDialoge/Card/Rows/RenderScaleAuto/RenderScaleAutoOff
            """);
        Assert.True(result.Code == 0, result.Error);
        Assert.Equal((0.75f, false), (rendering.RenderScale, rendering.AutoRenderScale));

        // Reads the file while the game is still running, which shows that the clicks themselves
        // led to a save and not the shutdown.
        var stored = AppSettings.Parse(File.ReadAllText(Path.Combine(game.DataDirectory, AppSettings.FileName)), out var problem);
        Assert.True(stored is not null, problem);
        Assert.Equal((75, false), (stored.renderScale, stored.renderScaleAuto));
        Assert.Equal(string.Empty, stored.adnet_SDK_key);
    }

    [Fact]
    public void The_scale_s_buttons_take_the_keyboard_focus_like_the_other_controls()
    {
        using var game = new ScriptHarness(startScene: BuslineGame.MainMenuScene);
        Assert.True(game.Run("click SettngBtn").Code == 0);
        var ui = game.Engine.Ui;
        // Focus is looked for by name, so the tab order may change freely. The limit of 30 presses
        // turns an unreachable button into a failed assertion below instead of an endless loop.
        for (var i = 0; i < 30 && ui.FocusedButton?.SceneObject.Name != "RenderScaleLess"; i++)
        {
            game.Run("key Tab 0.05");
        }

        Assert.Equal("RenderScaleLess", ui.FocusedButton?.SceneObject.Name);
        Assert.True(game.Run("key Enter 0.05").Code == 0);
        // One step of 5 points down from the default 100 %.
        Assert.Equal(0.95f, game.Engine.Rendering.RenderScale);

        for (var i = 0; i < 30 && ui.FocusedButton?.SceneObject.Name != "RenderScaleAuto"; i++)
        {
            game.Run("key Tab 0.05");
        }

        Assert.True(game.Run("key Enter 0.05").Code == 0);
        Assert.True(game.Engine.Rendering.AutoRenderScale);
    }
}
