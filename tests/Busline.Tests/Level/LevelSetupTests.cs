/*
 * Checks what the level scene sets up from the stored level and bus numbers. A test hands
 * LevelSetupFixture.NewHost callbacks that seed the preferences and, for free ride, the statics;
 * RunFrame then lets the scene start, and the results are read from scene objects and from the
 * static fields of LevelManager, VehicleManager and Constants. Those statics belong to the process
 * rather than to a host, so the class joins the "GameStatics" collection, whose classes xUnit does
 * not run in parallel with one another.
 */
using Busline.Engine;

namespace Busline.Tests.Level;

[Collection("GameStatics")]
public class LevelSetupTests
{
    private static SceneObject Bus(HeadlessHost host, int i) => host.Get("Vehicles/Bus" + i);

    [Fact]
    public void CareerRunSwitchesOnTheStoredLevelCountsItsStopsAndPlacesTheStoredBus()
    {
        using var host = LevelSetupFixture.NewHost(p =>
        {
            p.SetInt("levelno", 2);
            p.SetInt("vehicle", 3);
            p.SetInt("cash", 1234);
        });
        host.RunFrame();

        Assert.Equal(2, LevelManager.LevelNumber);
        Assert.Equal(5, LevelManager.TotalsParking);
        Assert.Equal(0, LevelManager.parkingTaskCounter);
        Assert.True(host.Get("LevelManager/Level2").ActiveSelf);
        Assert.False(host.Get("LevelManager/Level1").ActiveSelf);
        Assert.False(host.Get("LevelManager/Level3").ActiveSelf);
        Assert.True(host.Get("ObjectiveDialoge").ActiveSelf);
        Assert.Equal("stored text", host.Get("ObjectiveDialoge/Panel/Text").GetComponent<UiText>()!.Text);
        Assert.Equal("1234", host.Get("Cash").GetComponent<UiText>()!.Text);

        var bus = Bus(host, 3);
        Assert.True(bus.ActiveSelf);
        Assert.Equal("Player", bus.Tag);
        Assert.Same(bus, host.Engine.FindWithTag("Player"));
        var start = host.Get("levels/Level2/start").Transform;
        Assert.True((bus.Transform.Position - start.Position).Length() < 1e-3f);
        Assert.True(MathUtil.Angle(bus.Transform.Rotation, start.Rotation) < 0.1f);
        // Bus 3 was chosen, so buses 0 to 2 have to stay switched off.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(Bus(host, i).ActiveSelf);
        }

        Assert.Equal(3, VehicleManager.vNo);
        Assert.Same(host.Get("Vehicles").GetComponent<VehicleManager>(), VehicleManager.vehicleManager);
    }

    [Fact]
    public void FreeRideUsesLevelOnesStartPointActivatesNoContentAndKeepsTheBusIndex()
    {
        using var host = LevelSetupFixture.NewHost(
            p =>
            {
                p.SetInt("levelno", 3);
                p.SetInt("vehicle", 1);
            },
            () =>
            {
                // The static index is seeded with 2 while the stored bus is 1, so the check on vNo
                // at the end can tell a kept value from one overwritten by the stored choice.
                ModeSelection.FreeMoode = true;
                VehicleManager.vNo = 2;
            });
        host.RunFrame();

        for (var level = 1; level <= 3; level++)
        {
            Assert.False(host.Get("LevelManager/Level" + level).ActiveSelf);
        }

        Assert.Equal(LevelManager.FreeRideObjective, host.Get("ObjectiveDialoge/Panel/Text").GetComponent<UiText>()!.Text);
        var bus = Bus(host, 1);
        Assert.True(bus.ActiveSelf);
        Assert.True((bus.Transform.Position - host.Get("levels/Level1/start").Transform.Position).Length() < 1e-3f);
        Assert.Equal(2, VehicleManager.vNo);
        Assert.Equal(0, LevelManager.TotalsParking);
    }

    /// <summary>
    /// The first two columns are the stored level and bus, the last two what is played. Row (11, 9)
    /// replaces both, row (0, 0) just the level since bus 0 exists, and row (3, 2) is in range and
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(11, 9, 1, 0)]
    [InlineData(-3, -1, 1, 0)]
    [InlineData(3, 2, 3, 2)]
    public void StoredIndicesOutOfRangePlayLevelOneAndBusZeroWithOneLogLine(int levelno, int vehicle, int level, int bus)
    {
        using var host = LevelSetupFixture.NewHost(p =>
        {
            p.SetInt("levelno", levelno);
            p.SetInt("vehicle", vehicle);
        });
        host.RunFrame();

        Assert.Equal(level, LevelManager.LevelNumber);
        Assert.True(host.Get("LevelManager/Level" + level).ActiveSelf);
        Assert.True(Bus(host, bus).ActiveSelf);
        // One line is expected per replaced index, not per run: (11, 9) gives 1 + 1 = 2, (0, 0)
        // gives 1 + 0 = 1 and (3, 2) gives none.
        var expectedLines = (level == levelno ? 0 : 1) + (bus == vehicle ? 0 : 1);
        var lines = host.Engine.Log.Lines.Count(l => l.Contains("outside"));
        Assert.Equal(expectedLines, lines);
    }

    [Fact]
    public void StopVehiclePinsTheBusAndHandsItBackToPhysics()
    {
        using var host = LevelSetupFixture.NewHost();
        host.RunFrame();
        var body = Bus(host, 0).GetComponent<RigidBody>()!;
        // The bus gets a speed first, so a body that was not really pinned would drift away during
        // the 30 frames below.
        body.Velocity = new System.Numerics.Vector3(0, 0, 5);
        VehicleManager.vehicleManager!.StopVehicle(true);
        Assert.True(body.IsKinematic);
        var pinned = body.Transform.Position;
        host.RunFrames(30);
        Assert.True((body.Transform.Position - pinned).Length() < 1e-3f);
        VehicleManager.vehicleManager.StopVehicle(false);
        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void RestartingTheLevelSceneClearsTheRunFlags()
    {
        using var host = LevelSetupFixture.NewHost();
        host.RunFrame();
        // Statics survive a scene load, so they are dirtied here and the reload itself has to put
        // them back.
        Constants.LevelOver = true;
        Constants.starttime = true;
        LevelManager.parkingTaskCounter = 4;
        host.Load(0);
        host.RunFrame();
        Assert.False(Constants.LevelOver);
        Assert.False(Constants.starttime);
        Assert.Equal(0, LevelManager.parkingTaskCounter);
    }
}
