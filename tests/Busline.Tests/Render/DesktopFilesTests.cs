/*
 * Drives the shared render window with real key presses and unwritable paths to check which files
 * the desktop program leaves on disk and what the player is told. Work on the host happens inside
 * window.Run, which hands its result back so that the assertions run after it. RunFrames turns
 * held keys into frames and reports whether F12 got through, while RaylibCaptures lists a folder
 * before and after. The sound test needs no window and checks standard error instead.
 */
using Busline.Desktop;
using Busline.Desktop.Audio;
using Busline.Engine;

namespace Busline.Tests.Render;

[Collection(RenderCollection.Name)]
public sealed class DesktopFilesTests(RenderWindow window)
{
    [RenderFact]
    public void F12_writes_nothing_into_the_working_folder_and_the_screenshot_key_saves_into_the_data_folder()
    {
        var launch = Environment.CurrentDirectory;
        var planted = Path.Combine(launch, "screenshot000.png");
        // A file of this name that is already there is left alone, and the cleanup deletes it only
        // if this run planted it.
        var plantedHere = !File.Exists(planted);
        if (plantedHere)
        {
            File.WriteAllText(planted, "a picture of the player's own");
        }

        // Taken after planting, so the planted picture is in both lists and only a new capture
        // makes them differ.
        var before = RaylibCaptures(launch);
        var shots = Directory.CreateTempSubdirectory("busline-shots-").FullName;
        try
        {
            var f12Seen = window.Run((host, engine) =>
            {
                host.ScreenshotFolder = shots;
                XKeyboard.MovePointer(640, 360);
                var seen = false;
                // F12 and Ctrl+F12 must leave no file, so the single busline picture expected in
                // the end comes from F2 alone.
                foreach (var keys in new[] { new[] { XKeyboard.F12 }, [XKeyboard.ControlLeft, XKeyboard.F12], [XKeyboard.F2] })
                {
                    foreach (var key in keys)
                    {
                        if (!XKeyboard.Send(key, down: true))
                        {
                            throw new NotOnThisMachineException("No XTest on this display: no way to press a key.");
                        }
                    }

                    // Frames run while the keys are down and again after their release, so one
                    // chord is over before the next begins.
                    seen |= RunFrames(host, engine);
                    foreach (var key in keys.Reverse())
                    {
                        XKeyboard.Send(key, down: false);
                    }

                    seen |= RunFrames(host, engine);
                }

                return seen;
            });

            Assert.Single(Directory.GetFiles(shots, "busline-*.png"));
            Assert.False(f12Seen, "F12 reached the game's input");
            Assert.Equal(before, RaylibCaptures(launch));
            Assert.Equal("a picture of the player's own", File.ReadAllText(planted));
        }
        finally
        {
            Directory.Delete(shots, recursive: true);
            if (plantedHere)
            {
                File.Delete(planted);
            }
        }
    }

    [RenderFact]
    public void A_screenshot_that_cannot_be_saved_is_told_on_screen_and_the_game_plays_on()
    {
        var folder = Directory.CreateTempSubdirectory("busline-shots-").FullName;
        var blocker = Path.Combine(folder, "screenshots");
        // An ordinary file now holds the name the screenshot folder would need, so no folder can
        // be made there.
        File.WriteAllText(blocker, "");
        try
        {
            var (saved, notice, shown) = window.Run((host, engine) =>
            {
                var file = host.SavePlayerScreenshot(blocker);
                // The frame after the failed save is the one that can draw the notice; its result
                // also tells whether the game still runs, and a false leaves no picture to check.
                var playing = host.RunOneFrame(1.0 / 60.0);
                return (file, engine.App.Notice, playing ? host.CaptureScreen() : null);
            });

            Assert.Null(saved);
            Assert.StartsWith("screenshot not saved: cannot save a screenshot to " + blocker, notice);
            Assert.NotNull(shown);

            // The notice's orange frame sits over the top centre of the picture.
            Assert.True(shown.CountNear(340, 0, 600, 80, 240, 120, 90, 25) > 200, "no notice drawn at the top of the screen");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_sound_library_prints_nothing_of_its_own_to_standard_error()
    {
        if (!OperatingSystem.IsLinux() || !AlsaMessages.Silence())
        {
            return;
        }

        // Opening a device that does not exist makes the library complain on stderr unless its handler is ours.
        var printed = StandardError.Capture(() => Assert.True(AlsaProbe.OpenMissingDevice() < 0));

        Assert.Equal(string.Empty, printed);
    }

    private static bool RunFrames(DesktopHost host, GameEngine engine)
    {
        var seen = false;
        for (var i = 0; i < 4; i++)
        {
            host.RunOneFrame(1.0 / 60.0);
            // Accumulates over the four frames, since a key may read as down in only one of them.
            seen |= engine.Input.GetKey(Key.F12);
        }

        return seen;
    }

    /// <summary>
    /// Sorted, because the file system promises no order and the two lists are compared element by
    /// element.
    /// </summary>
    private static string[] RaylibCaptures(string folder) =>
        [.. Directory.GetFiles(folder, "screenshot*.png").Concat(Directory.GetFiles(folder, "screenrec*.gif")).Order()];
}
