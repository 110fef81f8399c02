using Busline.Desktop;
using Busline.Engine;

namespace Busline.Tests.Render;

public sealed class WindowPlacementTests
{
    private static readonly (int X, int Y, int Width, int Height)[] Desk =
    [
        (0, 0, 1920, 1080),     // primary
        (1920, -200, 1280, 1024), // to its right, higher up
    ];

    [Theory]
    [InlineData(100, 100, 1280, 720, 100, 100, 1280, 720)]       // fits: kept as it was
    [InlineData(2100, 0, 800, 600, 2100, 0, 800, 600)]           // on the second monitor
    [InlineData(1800, 100, 800, 600, 1920, 100, 800, 600)]       // mostly on the second: moved onto it
    [InlineData(5000, 3000, 800, 600, 560, 240, 800, 600)]       // on no monitor (unplugged): centred on the primary
    [InlineData(-50, -40, 4000, 3000, 0, 0, 1920, 1080)]         // larger than the monitor: shrunk to it
    [InlineData(10, -30, 800, 600, 10, 32, 800, 600)]            // title bar above the top: brought down
    [InlineData(100, 100, 10, 10, 100, 100, 320, 180)]           // too small to use: the smallest window
    public void A_restored_window_lands_whole_on_a_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var placed = new WindowPlacement(x, y, w, h, false, true).ClampTo(Desk);

        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false, true), placed);
    }

    [Fact]
    public void The_placement_survives_a_restart_and_a_bad_file_opens_the_window_as_usual()
    {
        var dir = Directory.CreateTempSubdirectory("busline-window-").FullName;
        var file = Path.Combine(dir, WindowPlacement.FileName);
        var log = new DebugLog();
        try
        {
            var placement = new WindowPlacement(-1200, 40, 1024, 600, true, false);
            placement.Save(file, log);
            Assert.Equal(placement, WindowPlacement.Load(file, log));

            foreach (var bad in new[] { "", "{\"x\":1}", "{\"x\":\"1\",\"y\":0,\"width\":1,\"height\":1,\"maximized\":false,\"fullscreen\":false}", "[]" })
            {
                File.WriteAllText(file, bad);
                Assert.Null(WindowPlacement.Load(file, log));
            }

            Assert.Equal(4, log.Lines.Count);
            Assert.Null(WindowPlacement.Load(Path.Combine(dir, "none.json"), log));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
