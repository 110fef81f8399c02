/*
 * Runs frames of the fixture scene in the shared window and judges them by pixel colours, counts
 * and differences, with wide limits rather than stored reference pictures. A typical test enters
 * window.Run, changes one thing, takes shots through Frames, restores the scene in a finally block
 * and asserts on the copies afterwards. That restoring matters, as other tests see the same scene.
 * The last tests check the sound device's voices and the screenshot files in the same window.
 */
using System.Numerics;
using Busline.App;
using Busline.Desktop;
using Busline.Desktop.Diagnostics;
using Busline.Engine;
using static Busline.Tests.Render.FixtureShots;

namespace Busline.Tests.Render;

/// <summary>Draws the render fixture in a real window and checks what reached the screen.</summary>
[Collection(RenderCollection.Name)]
public sealed class RenderTests(RenderWindow window)
{
    [RenderFact]
    public void Frame_shows_a_varied_scene_with_sky_above_and_road_below()
    {
        var shot = window.Capture();

        Assert.Equal(1280, shot.Width);
        Assert.Equal(720, shot.Height);
        Assert.True(shot.DistinctColors(0, 0, shot.Width, shot.Height) > 1000, "the frame is nearly flat");

        // Sky between the buildings, asphalt at the bottom centre.
        var sky = shot[640, 160];
        Assert.True(sky.B > sky.R + 40, $"sky pixel {sky} is not blue");
        var road = shot[640, 520];
        // Grey means red and blue lie within 25 of each other; below 140 it is also dark, which
        // rules out sky and bright walls.
        Assert.True(Math.Abs(road.R - road.B) < 25 && road.R < 140, $"road pixel {road} is not grey asphalt");
    }

    [RenderFact]
    public void Sun_shadow_darkens_the_road_beside_the_box_at_quality_4_but_not_at_3()
    {
        var (low, high, probe, lit) = window.Run((host, engine) =>
        {
            // Remembered so the finally block can give the shared engine its own level back, even
            // when an assertion inside fails.
            var before = engine.Rendering.QualityLevel;
            try
            {
                engine.Rendering.QualityLevel = 3;
                var q3 = Frames(host);
                // The host's own flag is checked beside the pixels, so a failure tells whether the
                // shadow pass was skipped or merely looks wrong.
                Assert.False(host.ShadowsDrawn);
                engine.Rendering.QualityLevel = 4;
                var q4 = Frames(host);
                Assert.True(host.ShadowsDrawn);
                return (q3, q4, Screen(engine, RenderFixture.ShadowProbe), Screen(engine, RenderFixture.LitProbe));
            }
            finally
            {
                engine.Rendering.QualityLevel = before;
            }
        });

        var shadeLow = Patch(low, probe);
        var shadeHigh = Patch(high, probe);
        // The same spot must lose more than a fifth of its brightness: a patch at 100 without
        // shadows has to fall below 80.
        Assert.True(shadeHigh < shadeLow * 0.8, $"shadow probe {shadeHigh:0} at quality 4 vs {shadeLow:0} at 3");

        // Shadows must not dim the whole frame: sunlit road looks the same at both levels.
        var litLow = Patch(low, lit);
        var litHigh = Patch(high, lit);
        Assert.True(Math.Abs(litHigh - litLow) < litLow * 0.08, $"lit probe {litHigh:0} at quality 4 vs {litLow:0} at 3");
    }

    [RenderFact]
    public void Minimap_camera_appears_in_its_viewport_only_with_the_map_only_route()
    {
        var (with, without, viewport) = window.Run((host, engine) =>
        {
            var map = engine.Scenes.Find(RenderFixture.MapCameraPath)!;
            var vp = map.GetComponent<Camera>()!.Viewport;
            var on = Frames(host);
            map.SetActive(false);
            try
            {
                // The second shot is taken before the finally block runs, so the map is still off
                // in it.
                return (on, Frames(host), vp);
            }
            finally
            {
                map.SetActive(true);
            }
        });

        // Inset from the edges: the map's corners are rounded off.
        var x = (int)((viewport.X + (viewport.Width * 0.1f)) * with.Width);
        var y = (int)((viewport.Y + (viewport.Height * 0.1f)) * with.Height);
        var w = (int)(viewport.Width * 0.8f * with.Width);
        var h = (int)(viewport.Height * 0.8f * with.Height);
        // Both limits are needed: a large change inside the map's area shows it is drawn, and
        // almost none in the middle of the screen shows it stays there.
        Assert.True(with.MeanDifference(without, x, y, w, h) > 25, "the minimap region looks like the main view");
        Assert.True(with.MeanDifference(without, 560, 300, 160, 100) < 1, "the minimap camera changed the main view");

        var c = RenderFixture.LineColor;
        var (r, g, b) = ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255));
        Assert.True(with.CountNear(x, y, w, h, r, g, b, 40) > 100, "no navigation line on the map");
        // The colour must be absent from the same area without the map, which proves that the main
        // camera does not draw the line.
        Assert.Equal(0, without.CountNear(x, y, w, h, r, g, b, 40));
    }

    [RenderFact]
    public void Title_text_is_drawn_inside_its_plate()
    {
        var (withText, withoutText, rect) = window.Run((host, engine) =>
        {
            var title = engine.Scenes.Find(RenderFixture.TitlePath)!.GetComponent<UiText>()!;
            var text = title.Text;
            var shown = Frames(host);
            // Only the text is emptied; the plate stays, so white pixels found in the second shot
            // would come from something other than letters.
            title.Text = string.Empty;
            try
            {
                return (shown, Frames(host), title.ScreenRect);
            }
            finally
            {
                title.Text = text;
            }
        });

        var (x, y, w, h) = ((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        var area = (double)(w * h);
        var inked = withText.CountNear(x, y, w, h, 255, 255, 255, 50) / area;
        // Below 4% the letters are missing or too faint, above 60% they have run together into a
        // block.
        Assert.InRange(inked, 0.04, 0.6);
        Assert.True(withoutText.CountNear(x, y, w, h, 255, 255, 255, 50) / area < 0.005, "white pixels without any text");
    }

    [RenderFact]
    public void Every_icon_draws_a_pictogram_rather_than_a_block_or_nothing()
    {
        var (shot, rects) = window.Run((host, engine) =>
        {
            var panel = engine.Scenes.Find(RenderFixture.IconPanelPath)!;
            var cells = new Dictionary<string, RectF>();
            foreach (var name in RenderFixture.IconNames)
            {
                cells[name] = panel.FindChild(name)!.GetComponent<UiElement>()!.ScreenRect;
            }

            return (Frames(host), cells);
        });

        var c = RenderFixture.IconColor;
        var failures = new List<string>();
        foreach (var (name, rect) in rects)
        {
            var area = rect.Width * rect.Height;
            var share = shot.CountNear((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, (byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 40) / area;
            // A cell under 6% ink is as good as empty, and one over 85% is a solid block instead
            // of a drawing.
            if (share is < 0.06f or > 0.85f)
            {
                // Collected rather than asserted at once, so one run names all the icons that
                // fail.
                failures.Add($"{name}: {share:P0} of its cell");
            }
        }

        Assert.Empty(failures);
    }

    [RenderFact]
    public void Fill_amounts_show_as_that_share_of_the_bar()
    {
        var (shot, fuel, boarding) = window.Run((host, engine) =>
        {
            var fuelFill = engine.Scenes.Find("HUD/Fuel/Fill")!.GetComponent<UiElement>()!.ScreenRect;
            var barFill = engine.Scenes.Find("HUD/Boarding/Fill")!.GetComponent<UiElement>()!.ScreenRect;
            return (Frames(host), fuelFill, barFill);
        });

        // Fuel fills from the left to 62%, the boarding bar from the bottom to 70%.
        var row = (int)fuel.Center.Y;
        // Ends as the last green column of the middle row. With no green at all it stays -1, which
        // makes the share zero or less and fails the range.
        var right = -1;
        for (var x = (int)fuel.X; x < (int)fuel.Right; x++)
        {
            var p = shot[x, row];
            if (p.G > 180 && p.R < 110)
            {
                right = x;
            }
        }

        // The 1 turns the last filled column into the edge after it: a bar from 100, 200 wide and
        // green up to column 223, gives (223 + 1 - 100) / 200 = 0.62.
        Assert.InRange((right + 1 - fuel.X) / fuel.Width, 0.57, 0.67);

        var column = (int)boarding.Center.X;
        // Ends as the highest orange pixel of the middle column. If none is found, the huge start
        // value makes the share negative and the range check fails.
        var top = int.MaxValue;
        for (var y = (int)boarding.Y; y < (int)boarding.Bottom; y++)
        {
            var p = shot[column, y];
            if (p.R > 200 && p.G is > 110 and < 200 && p.B < 80)
            {
                top = Math.Min(top, y);
            }
        }

        Assert.InRange((boarding.Bottom - top) / boarding.Height, 0.65, 0.75);
    }

    [RenderFact]
    public void Mesh_past_the_16_bit_index_limit_draws_whole_and_redraws_after_a_change()
    {
        // 18,000 quads = 72,000 vertices, more than one 16-bit index range: the last eleven rows (the
        // bottom of the wall) can only show if the mesh is split correctly.
        const int columns = 150;
        // 65,536 vertices make 16,384 quads, and 16,384 / 150 is a little over 109 rows. Rows 109
        // to 119, counted from 0, therefore need the second range.
        const int rows = 120;
        const float stepX = 1.6f / columns;
        const float stepY = 0.8f / rows;
        var (white, green, wall) = window.Run((host, engine) =>
        {
            var builder = new MeshBuilder();
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    // The half steps put each quad at the centre of its cell. Rows run downwards
                    // from 0.4, so the last vertices built lie at the bottom.
                    var at = new Vector3(-0.8f + ((c + 0.5f) * stepX), 0.4f - ((r + 0.5f) * stepY), 0f);

                    // A little larger than the grid step, so no hairline cracks open between neighbours.
                    builder.AddQuad(new Vector2(stepX * 1.2f, stepY * 1.2f), MeshBuilder.Trs(at));
                }
            }

            var mesh = builder.Build("Wall");
            Assert.True(mesh.VertexCount > 65_535);
            var camera = engine.Scenes.Find(RenderFixture.MainCameraPath)!;
            // As a child of the camera the wall keeps its place in view wherever the camera
            // stands.
            var obj = camera.CreateChild("Test Wall");
            obj.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
            // Unlit and white, so the vertex colours reach the screen unshaded and can be matched
            // within 8.
            obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material("Wall", Color.White) { Unlit = true, VertexColors = true } });
            var hud = engine.Scenes.Find("HUD")!;
            // The interface would cover parts of the wall and spoil the exact pixel counts.
            hud.SetActive(false);
            try
            {
                var before = Frames(host);
                var colors = new Color[mesh.VertexCount];
                Array.Fill(colors, new Color(0f, 1f, 0f));
                // Replaced after the wall has been drawn once, so the green shows only if the
                // changed colours are sent to the graphics card again.
                mesh.Colors = colors;
                var after = Frames(host);
                var cam = camera.GetComponent<Camera>()!;
                var size = new Vector2(engine.App.ScreenWidth, engine.App.ScreenHeight);
                var topLeft = cam.WorldToScreen(obj.Transform.TransformPoint(new Vector3(-0.8f, 0.4f, 0f)), size);
                var bottomRight = cam.WorldToScreen(obj.Transform.TransformPoint(new Vector3(0.8f, -0.4f, 0f)), size);
                return (before, after, new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y));
            }
            finally
            {
                hud.SetActive(true);
                obj.Destroy();
                // One more frame lets the shared host take in the removal before the next test
                // draws.
                host.RunOneFrame(1.0 / 60.0);
            }
        });

        // Sample strips inside the wall: the top rows come from the first index range, the bottom row
        // from the second.
        var x = (int)(wall.X + (wall.Width * 0.1f));
        var w = (int)(wall.Width * 0.8f);
        var top = (int)(wall.Y + (wall.Height * 0.1f));
        // 4% of the height is 0.04 × 120 = 4.8 rows, well within the last eleven. The 2 moves the
        // start up, so the strip three pixels high ends there.
        var bottom = (int)(wall.Bottom - (wall.Height * 0.04f)) - 2;
        foreach (var y in new[] { top, bottom })
        {
            // Each pixel of the strip must match, so a single missing quad within it fails the
            // test.
            Assert.Equal(w * 3, white.CountNear(x, y, w, 3, 255, 255, 255, 8));
            Assert.Equal(w * 3, green.CountNear(x, y, w, 3, 0, 255, 0, 8));
        }
    }

    [RenderFact]
    public void Sound_device_follows_the_engine_voices_as_they_start_and_stop()
    {
        if (!window.Run((host, _) => host.HasSound))
        {
            // Thrown so that the test is reported as skipped with this reason, not as failed.
            throw new NotOnThisMachineException("No sound device opened (CI sets up ALSA's null device): nothing to mirror the voices to.");
        }

        var counts = window.Run((host, engine) =>
        {
            // The tone lasts far longer than a frame of 1/60 s, so the one-shots have not run out
            // when the voices are counted.
            var samples = new float[AudioClip.DefaultSampleRate / 2];
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = 0.2f * MathF.Sin(i * 0.05f);
            }

            var clip = new AudioClip("test tone", samples);
            var obj = engine.Scenes.Active.CreateObject("Test Speaker");
            var source = obj.AddComponent(new AudioSource { Clip = clip, Loop = true });
            try
            {
                host.RunOneFrame(1.0 / 60.0);
                source.Play();
                source.PlayOneShot(clip);
                source.PlayOneShot(clip);
                host.RunOneFrame(1.0 / 60.0);
                // Counted after a frame, since the device catches up with the engine's voices
                // while the host runs one.
                var started = new[] { engine.Audio.Voices.Count, host.DeviceVoices };
                source.Stop();
                host.RunOneFrame(1.0 / 60.0);
                // Stopping the source must end the layered one-shots as well as its loop, in the
                // engine and on the device alike.
                return new[] { started[0], started[1], engine.Audio.Voices.Count, host.DeviceVoices };
            }
            finally
            {
                obj.Destroy();
                host.RunOneFrame(1.0 / 60.0);
            }
        });

        // A looping main voice and two layered one-shots, then none once the source stops.
        Assert.Equal([3, 3, 0, 0], counts);
    }

    [RenderFact]
    public void Screenshot_is_a_png_in_a_folder_created_for_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "busline-render-" + Guid.NewGuid().ToString("N"));
        // Neither the random folder nor the nested one exists yet, so saving has to create two
        // levels.
        var file = Path.Combine(folder, "nested", "shot.png");
        try
        {
            window.Run((host, _) =>
            {
                host.RunOneFrame(1.0 / 60.0);
                host.SaveScreenshot(file);
                return 0;
            });

            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.Length > 10_000, "the screenshot is suspiciously small");
            // These four bytes open the PNG signature, so a file of another format under a .png
            // name is caught.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        }
        finally
        {
            // A save that failed early may have made no folder, and deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [RenderFact]
    public void Screenshot_that_cannot_be_written_fails_the_script_and_is_never_logged_as_saved()
    {
        var folder = Directory.CreateTempSubdirectory("busline-render-").FullName;
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");
        try
        {
            // The proc file system takes no new files, but its folder exists and opens like any other.
            string[] bads = OperatingSystem.IsLinux()
                ? [Path.Combine(folder, "shot.txt"), Path.Combine(blocker, "shot.png"), "/proc/busline-shot.png"]
                : [Path.Combine(folder, "shot.txt"), Path.Combine(blocker, "shot.png")];
            // Each path fails in its own way: a name that does not end in .png, a parent that is a
            // file, and on Linux a folder that refuses new files.
            foreach (var bad in bads)
            {
                var output = new StringWriter();
                var error = new StringWriter();
                var code = window.Run((host, engine) =>
                    new ScriptRunner(engine, new DesktopWindow(host), output, error).Run($"frames 1\nscreenshot {bad}"));

                Assert.Equal(1, code);
                Assert.StartsWith($"line 2: screenshot {bad}: cannot save a screenshot to {bad}: ", error.ToString());
                Assert.DoesNotContain("screenshot:", output.ToString());
                Assert.False(File.Exists(bad));
            }

            var (saved, log) = window.Run((host, engine) =>
            {
                // Marks the end of the log before the save. Old lines may have been dropped, so
                // the first retained number is subtracted: with a count of 500 and a first
                // retained line of 100, 400 lines are skipped and only new ones remain.
                var cursor = engine.Log.Count;
                var file = host.SavePlayerScreenshot(blocker);
                return (file, string.Join("\n", engine.Log.Lines.Skip(cursor - engine.Log.FirstRetainedLine)));
            });

            Assert.Null(saved);
            Assert.Contains($"Error: Screenshot not saved: cannot save a screenshot to {blocker}", log);
            Assert.DoesNotContain("Screenshot saved", log);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
