/*
 * Runs whole scripts through ScriptHarness and checks the exit code, the messages, the frame count
 * and the state left in the engine. A script is checked in full before its first line runs; code 0
 * means it reached its end, and 1 that a line was refused or failed, with a message naming that
 * line. Menu and preference tests use the real game. Pointer, key and drag tests use InputFixture,
 * whose widgets log what reached them, so that "expect log" can confirm the path the input took.
 */
using Busline.Engine;

namespace Busline.Tests.Cli;

/// <summary>
/// Creating a harness resets static game state, so these tests must not run beside others that use
/// it; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("GameStatics")]
public sealed class ScriptRunnerTests
{
    [Fact]
    public void DrivesTheRealGameThroughEveryKindOfCommand()
    {
        using var game = new ScriptHarness();

        // The lines build on one another: load 1 opens the menu, clicking PlayClicked leads to
        // scene 2, and Back returns to scene 1, where the Settings object dumped at the end is
        // found.
        var result = game.Run("""
            # start-up screen first
            expect scene 0
            expect active Canvas/LoadingBar/Fill
            load 1
            expect scene 1-MainMenu
            expect text Canvas/Title Busline
            expect tag Canvas Untagged
            pref cash 500
            pref tiltsens 0.25
            pref rateuscounter -1
            expect pref cash 500
            expect pref tiltsens 0.25
            expect nopref vehicle
            frames 3
            wait 0.51
            click PlayClicked
            expect scene 2
            press Back
            release Back
            expect scene 1
            expect timescale 1
            echo "all  good"   # kept as written
            dump prefs
            dump tree Canvas/Settings
            dump ui
            """);

        // Comparing the error text before the code makes a failing script show its message instead
        // of a bare number.
        Assert.Equal("", result.Error);
        Assert.Equal(0, result.Code);

        // 3 + ceil(0.51 * 60) + click (press frame, release frame) + press frame + release frame.
        Assert.Equal(3 + 31 + 2 + 1 + 1, result.Frames);

        // The raw read also gives the stored type, which follows from how the script wrote the
        // value: 500 is kept as an int and 0.25 as a float.
        Assert.True(game.Engine.Prefs.TryGetRaw("cash", out var cashIsFloat, out var cash, out _));
        Assert.False(cashIsFloat);
        Assert.Equal(500, cash);
        Assert.True(game.Engine.Prefs.TryGetRaw("tiltsens", out var tiltIsFloat, out _, out var tilt));
        Assert.True(tiltIsFloat);
        Assert.Equal(0.25f, tilt);
        Assert.Equal(-1, game.Engine.Prefs.GetInt("rateuscounter"));

        var output = result.Output;
        Assert.Contains("all  good\n", output);
        Assert.Contains("cash = 500\n", output);
        Assert.Contains("tiltsens = 0.25\n", output);
        Assert.Contains("Settings [UiElement, UiImage, UiButton]\n", output);
        Assert.Contains("  Text [UiElement, UiText]\n", output);
        Assert.Contains("[button PlayClicked (focused)]", output);
        // This closing line marks success; the failure tests below assert that "ok:" is absent.
        Assert.Contains("ok: script (", output);
    }

    [Fact]
    public void DumpTreeShowsBothScenesWithFlagsAndTags()
    {
        using var game = new ScriptHarness(engine =>
        {
            // As the first scene registered it gets index 0, which is the scene the harness loads
            // by default.
            engine.Scenes.Register("Fixture", scene =>
            {
                var root = scene.CreateObject("Stop");
                root.Tag = "park1";
                var bay = root.CreateChild("Bay");
                bay.CreateChild("Marker");
                // Bay is switched off itself and Marker just through its parent, so the dump has
                // to tell "(inactive)" from "(inactive parent)".
                bay.SetActive(false);
                // A kept object is listed under DontDestroyOnLoad, not under the scene that
                // created it.
                engine.Scenes.KeepAcrossLoads(scene.CreateObject("Services"));
            });
        });

        var result = game.Run("dump tree");

        Assert.Equal(0, result.Code);
        Assert.Contains("scene 0 Fixture\n  Stop tag=park1\n    Bay (inactive)\n      Marker (inactive parent)\n", result.Output);
        Assert.Contains("scene DontDestroyOnLoad\n  Services\n", result.Output);
    }

    [Theory]
    [InlineData("load 1\nexpect scene 2", "line 2: expect scene 2: scene is 1 1-MainMenu")]
    [InlineData("load 1\nexpect scene 1-MainMenu\nexpect scene Garage", "line 3: expect scene Garage: there is no such scene; the scenes are 0 0-Startup, 1 1-MainMenu,")]
    [InlineData("expect active Canvas/Nope", "line 1: expect active Canvas/Nope: no object at Canvas/Nope: Canvas has no child 'Nope'; nearest: ")]
    [InlineData("load 5\nexpect active Canvas/ObjectivDialoge/Panel", "line 2: expect active Canvas/ObjectivDialoge/Panel: no object at Canvas/ObjectivDialoge/Panel: Canvas has no child 'ObjectivDialoge'; nearest: ObjectiveDialoge, ")]
    [InlineData("expect active Menu/Play", "line 1: expect active Menu/Play: no object at Menu/Play: no root object 'Menu'; nearest: ")]
    [InlineData("expect inactive Canvas/Title", "line 1: expect inactive Canvas/Title: object is active")]
    [InlineData("load 1\nclick LevelSelect 3", "line 2: click LevelSelect 3: nothing to click: no active, interactable button is bound to LevelSelect; clickable now: ")]
    [InlineData("load 1\nclick PlayClicked 7", "line 2: click PlayClicked 7: no button is bound to PlayClicked 7; its buttons take (none)")]
    [InlineData("release PlayClicked", "line 1: release PlayClicked: no button is pressed; press it first")]
    [InlineData("pref cash 5\nexpect pref cash 5.0", "line 2: expect pref cash 5.0: the key holds an int, 5")]
    [InlineData("pref tiltsens 0.5\nexpect pref tiltsens 0.75", "line 2: expect pref tiltsens 0.75: the key is 0.5")]
    [InlineData("expect pref cash 0", "line 1: expect pref cash 0: the key is not set")]
    [InlineData("pref cash 3\nexpect nopref cash", "line 2: expect nopref cash: the key is set to 3")]
    [InlineData("pref cash lots", "line 1: pref cash lots: VALUE must be a whole number")]
    [InlineData("expect text Canvas/Title Busline!", "line 1: expect text Canvas/Title Busline!: text is \"Busline\"")]
    [InlineData("expect text Canvas/Background x", "line 1: expect text Canvas/Background x: object has no text label")]
    [InlineData("expect tag Canvas Player", "line 1: expect tag Canvas Player: tag is \"Untagged\"")]
    [InlineData("expect timescale 0", "line 1: expect timescale 0: time scale is 1")]
    [InlineData("wait soon", "line 1: wait soon: SECONDS must be a number, not \"soon\"")]
    [InlineData("frames -2", "line 1: frames -2: N must be a whole number of at least 0")]
    [InlineData("wait 1e9", "line 1: wait 1e9: SECONDS can be at most 86400 (one game day), not 1e9")]
    [InlineData("frames 2000000000", "line 1: frames 2000000000: N can be at most 5184000 (one game day of frames)")]
    [InlineData("key W 86401", "line 1: key W 86401: SECONDS can be at most 86400")]
    [InlineData("key Hyper 1", "line 1: key Hyper 1: unknown key; keys are letters, digits and F1,")]
    [InlineData("key 42 1", "line 1: key 42 1: unknown key")]
    [InlineData("drag Canvas/Nope 10 0 1", "line 1: drag Canvas/Nope 10 0 1: no object at Canvas/Nope")]
    [InlineData("screenshot /tmp/busline-never.png", "line 1: screenshot /tmp/busline-never.png: screenshot needs a window")]
    [InlineData("\n\n  frobnicate 3  # typo", "line 3: frobnicate 3: unknown command 'frobnicate'; nearest: frames N or ")]
    [InlineData("expcet value Bus VehicleController.Speed > 3", "line 1: expcet value Bus VehicleController.Speed > 3: unknown command 'expcet'; nearest: expect value PATH Component.member OP NUMBER")]
    [InlineData("load 1 2", "line 1: load 1 2: wrong number of arguments; usage: load N|NAME")]
    [InlineData("expect valeu Bus A.b > 1", "line 1: expect valeu Bus A.b > 1: unknown command 'expect valeu'; nearest: expect value PATH Component.member OP NUMBER")]
    [InlineData("expect", "line 1: expect: expect what? usage: expect scene|pref|nopref|")]
    [InlineData("dump everything", "line 1: dump everything: unknown command 'dump everything'; nearest: ")]
    [InlineData("dump prefs all", "line 1: dump prefs all: wrong number of arguments; usage: dump prefs")]
    public void FailuresNameTheLineAndWhatWasFound(string script, string message)
    {
        using var game = new ScriptHarness();

        var result = game.Run(script);

        Assert.Equal(1, result.Code);
        Assert.StartsWith(message, result.Error);
        // A failure is reported on a single line, even when it lists suggestions.
        Assert.DoesNotContain('\n', result.Error);
        Assert.DoesNotContain("ok:", result.Output);
    }

    /// <summary>
    /// These mistakes can be found from the words of the line, without running the game: unknown
    /// commands and keys, and pad values outside their range. A pad button takes 0 or 1, a trigger
    /// anything from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("expect scnee 1", "unknown command 'expect scnee'; nearest: expect scene N|NAME")]
    [InlineData("key Hyper 1", "unknown key")]
    [InlineData("pad Trigger 1 1", "unknown pad button or axis; nearest: ")]
    [InlineData("pad A 0.5 1", "a button's VALUE is 1 (held) or 0 (up)")]
    [InlineData("pad LeftTrigger -1 1", "a trigger's VALUE runs from 0 to 1")]
    [InlineData("help frobnicate", "no command frobnicate")]
    public void ScriptIsCheckedWholeBeforeItsFirstLineRuns(string last, string problem)
    {
        using var game = new ScriptHarness();

        // The bad line comes last. Had the earlier lines run, the echo would show in the output,
        // the load in the active scene and the wait in the frame count, and the assertions below
        // look at all three.
        var result = game.Run("echo started\nload 1\nwait 30\n" + last);

        Assert.Equal(1, result.Code);
        Assert.StartsWith($"line 4: {last}: {problem}", result.Error);
        Assert.Equal("", result.Output);
        Assert.Equal(0, result.Frames);
        Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex);
    }

    /// <summary>
    /// A match moves the starting point of the next search past it. In the second case B is matched
    /// first, so the earlier A can no longer be found. In the third, one echo cannot satisfy two
    /// checks; in the fourth, a second echo supplies the new match.
    /// </summary>
    [Theory]
    [InlineData("echo A\necho B\nexpect log script: A\nexpect log script: B", 0)]
    [InlineData("echo A\necho B\nexpect log script: B\nexpect log script: A", 1)]
    [InlineData("echo A\nexpect log script: A\nexpect log script: A", 1)]
    [InlineData("echo A\nexpect log script: A\necho A\nexpect log script: A", 0)]
    [InlineData("echo two words here\nexpect log \"two words\"", 0)]
    public void ExpectLogLooksOnlyPastThePreviousMatch(string script, int code)
    {
        using var game = new ScriptHarness();

        var result = game.Run(script);

        Assert.Equal(code, result.Code);
        if (code == 1)
        {
            // In both failing cases the previous match was the newest line in the log, which
            // leaves nothing to search.
            Assert.EndsWith("nothing was logged since the previous expect log", result.Error);
        }
    }

    [Fact]
    public void ExpectLogSeesLinesFromBeforeTheScriptAndShowsTheNewestOnFailure()
    {
        using var game = new ScriptHarness();
        game.Engine.Log.Log("before the script");

        var result = game.Run("expect log before the script\necho X\nexpect log never logged");

        Assert.Equal(1, result.Code);
        Assert.Equal("line 3: expect log never logged: no such line since the previous expect log; newest: \"script: X\"", result.Error);
    }

    [Fact]
    public void ButtonsPedalsKeysAndDragsGoThroughThePointerPath()
    {
        using var game = new ScriptHarness(InputFixture.Setup);

        // Since "expect log" moves forward, the script also fixes the order: the pedal grows back
        // before its click is reported, and the second click needs a log line of its own.
        // Durations become frames at 60 a second: 0.5 seconds are 30 held frames and 0.25 seconds
        // are 15 moves. A key held for 0 seconds still lasts one frame, and a lower-case w names
        // the key W.
        var result = game.Run("""
            press Throttle
            expect log Pedal down at scale 0.8
            frames 10
            release Throttle
            expect log Pedal up at scale 1
            expect log Pedal clicked
            click Throttle
            expect log Pedal clicked
            key w 0.5
            expect log W held for 30 frames
            key Space 0
            expect log Space held for 1 frames
            drag Canvas/Wheel 120 -40 0.25
            expect log Wheel dragged by 120,-40 in 15 moves
            """);

        Assert.Equal("", result.Error);
        Assert.Equal(0, result.Code);
    }

    [Fact]
    public void ADragWithHoldKeepsThePointerDownUntilDrop()
    {
        using var game = new ScriptHarness(InputFixture.Setup);

        // The drag moves for 15 frames and then rests for a second. The count staying at 15 shows
        // that a pointer held still sends no further moves.
        var result = game.Run("""
            drag Canvas/Wheel 120 -40 0.25 hold
            wait 1
            echo still holding
            drop
            expect log Wheel dragged by 120,-40 in 15 moves
            """);

        Assert.Equal("", result.Error);
        Assert.Equal(0, result.Code);

        // The drag ends (the pointer goes up) only at the drop, a second after it stopped moving.
        var log = game.Engine.Log.Lines.ToList();
        var held = log.FindIndex(l => l.Contains("still holding", StringComparison.Ordinal));
        var ended = log.FindIndex(l => l.Contains("Wheel dragged", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. Without the first test, a missing echo would let
        // any logged drag end pass.
        Assert.True(held >= 0 && ended > held, "the drag ended before the drop");
    }

    [Theory]
    [InlineData("drop", "line 1: drop: no pointer is held: drop lets go of a drag ... hold")]
    [InlineData("drag Canvas/Wheel 10 0 1 keep", "line 1: drag Canvas/Wheel 10 0 1 keep: the fifth word of a drag can only be hold")]
    public void DropNeedsAHeldDragAndHoldIsTheOnlyFifthWord(string script, string message)
    {
        using var game = new ScriptHarness(InputFixture.Setup);
        var result = game.Run(script);
        Assert.Equal(1, result.Code);
        Assert.StartsWith(message, result.Error.Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void AScriptThatEndsHoldingADragLetsGo()
    {
        using var game = new ScriptHarness(InputFixture.Setup);
        // There is no drop, so letting go of the pointer at the end of the script is left to the
        // runner.
        var result = game.Run("drag Canvas/Wheel 50 0 0.1 hold");
        Assert.Equal(0, result.Code);
        // Runs one more frame before the checks, so that the release has reached the wheel and its
        // drag end is in the log.
        game.Host.RunFrame();
        Assert.False(game.Host.Engine.Input.PointerDown);
        Assert.Contains(game.Engine.Log.Lines, l => l.Contains("Wheel dragged by 50,0", StringComparison.Ordinal));
    }

    [Fact]
    public void AScriptThatEndsHoldingAPedalLetsGo()
    {
        using var game = new ScriptHarness(InputFixture.Setup);

        var result = game.Run("press Throttle\nexpect log Pedal down");

        Assert.Equal(0, result.Code);
        var pedal = game.Host.Get("Canvas/Pedal").GetComponent<UiButton>()!;
        // No further frame is run here, so the pedal must be up by the time Run returns. The scale
        // being back at 1 shows that the pointer-up handler ran, not just that the pressed flag
        // was cleared.
        Assert.False(pedal.IsPressed);
        Assert.Equal(1f, pedal.Transform.LocalScale.X);
    }

    [Fact]
    public void ClickExplainsWhyABoundButtonCannotBeClicked()
    {
        using var game = new ScriptHarness(InputFixture.Setup);
        game.Host.Get("Canvas/Pedal").GetComponent<UiButton>()!.Interactable = false;
        // Despite its name, hidden holds the result for a button that is still shown but not
        // interactable; the object is switched off on the next line.
        var hidden = game.Run("click Throttle");
        game.Host.Get("Canvas/Pedal").SetActive(false);
        var inactive = game.Run("click Throttle");

        Assert.Equal("line 1: click Throttle: the button Canvas/Pedal bound to Throttle is not interactable", hidden.Error);
        // The button is still not interactable here, so both reasons apply, and being inactive is
        // the one reported.
        Assert.Equal("line 1: click Throttle: the button Canvas/Pedal bound to Throttle is inactive", inactive.Error);
    }

    [Fact]
    public void ExpectActiveNamesTheInactiveAncestor()
    {
        using var game = new ScriptHarness(InputFixture.Setup);
        // Only the root is switched off. The wheel's own flag stays on, so the message has to name
        // the ancestor that makes it inactive.
        game.Host.Get("Canvas").SetActive(false);

        var result = game.Run("expect active Canvas/Wheel");

        Assert.Equal("line 1: expect active Canvas/Wheel: object is inactive because Canvas is inactive", result.Error);
    }
}
