/*
 * Checks how a line renderer stores its points, places them in the world, registers with the
 * engine while active, and reuses its storage. NewLine gives each test its own engine, so the list
 * of registered lines holds nothing from other tests.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Rendering;

public class LineRendererTests
{
    private static LineRenderer NewLine(out GameEngine engine)
    {
        engine = new GameEngine();
        var obj = engine.Scenes.Active.CreateObject("navline");
        obj.Layer = RenderLayers.MapOnly;
        return obj.AddComponent(new LineRenderer { Width = 3f, Color = Color.Blue });
    }

    [Fact]
    public void PositionsAreSetReplacedGrownAndShrunk()
    {
        var line = NewLine(out _);
        line.SetPositions([new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0)]);
        Assert.Equal(3, line.PositionCount);

        line.SetPosition(1, new Vector3(9, 9, 9));
        // Growing keeps the existing points and fills the new places with zero; shrinking cuts
        // from the end.
        line.PositionCount = 5;
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(9, 9, 9), new Vector3(3, 0, 0), Vector3.Zero, Vector3.Zero }, line.Positions.ToArray());

        line.PositionCount = 2;
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(9, 9, 9) }, line.Positions.ToArray());
        // With two points left, index 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    [Fact]
    public void LocalSpaceLinesMoveWithTheirObject()
    {
        var line = NewLine(out _);
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(10, 0, 0);
        line.SetPositions([new Vector3(0, 0, 1)]);
        // The local point (0, 0, 1) is offset by the object's position of (10, 0, 0).
        Assert.Equal(new Vector3(10, 0, 1), line.GetWorldPosition(0));
    }

    [Fact]
    public void ActiveLinesAreRegistered()
    {
        var line = NewLine(out var engine);
        Assert.Equal(new[] { line }, engine.Rendering.Lines);
        line.SceneObject.SetActive(false);
        Assert.Empty(engine.Rendering.Lines);
    }

    [Fact]
    public void RewritingPathsThatDoNotGrowAllocatesNothing()
    {
        var line = NewLine(out _);
        var path = new Vector3[64];
        // The longest path goes in before measuring, so storage for 64 points is already there.
        line.SetPositions(path);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 500; n++)
        {
            // Runs from 2 to 63 and then drops back to 2, so the count both grows and shrinks
            // without passing the 64 points set at first.
            var count = 2 + (n % 62);
            line.PositionCount = count;
            for (var i = 0; i < count; i++)
            {
                line.SetPosition(i, new Vector3(i, 0, n));
            }

            line.SetPositions(path.AsSpan(0, count));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
