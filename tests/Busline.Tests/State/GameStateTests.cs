/*
 * Checks the game's static state: how preference keys are spelled, what GameStatics.ResetAll puts
 * back, and how long the free ride choice lives. The tests write process-wide statics directly, so
 * the class belongs to the "GameStatics" collection, whose tests xUnit does not run in parallel
 * with each other.
 */
using Busline.Engine;

namespace Busline.Tests.State;

[Collection("GameStatics")]
public class GameStateTests
{
    [Theory]
    [InlineData(3, "unlocklevelno3")]
    [InlineData(10, "unlocklevelno10")]
    public void UnlockKeysAreBuiltByPlainConcatenation(int level, string key) =>
        Assert.Equal(key, PrefKeys.UnlockLevel(level));

    [Theory]
    [InlineData(0, "vehicle0lock")]
    [InlineData(2, "vehicle2lock")]
    public void BusLockKeysAreBuiltByPlainConcatenation(int bus, string key) =>
        Assert.Equal(key, PrefKeys.VehicleLock(bus));

    [Fact]
    public void EveryStaticReturnsToItsStartValue()
    {
        // The values written here differ from those asserted after the reset; without them the
        // asserts would also pass if nothing had been reset.
        Constants.LevelOver = true;
        Constants.starttime = true;
        Constants.tiltcontrol = true;
        Constants.steercontrol = true;
        ModeSelection.FreeMoode = true;
        LevelManager.LevelNumber = 7;
        LevelManager.passenger = 2;
        LevelManager.TotalsParking = 5;
        LevelManager.parkingTaskCounter = 3;
        VehicleManager.vNo = 4;
        BusWorking.passengerSittingCount = 6;
        checkparking.passengerloadcount = 2;
        // Both events write to the same flag, so one assert at the end covers a handler left on
        // either of them.
        var heard = false;
        GameControl.door += _ => heard = true;
        GameControl.BusDoorEvent += _ => heard = true;
        VehicleControllerSettings.MobileControllerType = 2;

        GameStatics.ResetAll();

        Assert.False(Constants.LevelOver || Constants.starttime || Constants.tiltcontrol || Constants.steercontrol);
        Assert.False(ModeSelection.FreeMoode);
        Assert.Equal((0, 0, 0, 0), (LevelManager.LevelNumber, LevelManager.passenger, LevelManager.TotalsParking, LevelManager.parkingTaskCounter));
        Assert.Null(LevelManager.lastparking);
        Assert.Equal(0, VehicleManager.vNo);
        Assert.Null(VehicleManager.vehicleManager);
        Assert.Equal(0, BusWorking.passengerSittingCount);
        Assert.Equal(0, checkparking.passengerloadcount);
        Assert.Null(GameControl.gameController);
        Assert.Equal(0, VehicleControllerSettings.MobileControllerType);

        // The door events have no handlers left: raising them reaches nobody.
        GameControl.RaiseDoor(true);
        GameControl.RaiseBusDoorEvent(true);
        Assert.False(heard);
    }

    [Fact]
    public void FreeRideChoiceOutlivesSceneLoadsButNotTheApplication()
    {
        using var host = new HeadlessHost(e =>
        {
            BuslineGame.Setup(e);
        });
        ModeSelection.FreeMoode = true;
        host.Load(BuslineGame.StartupScene);
        host.Load(BuslineGame.MainMenuScene);
        Assert.True(ModeSelection.FreeMoode);

        // The first host is still alive here, since both are disposed when the method ends. The
        // choice is therefore cleared by bringing up the second host with its setup, not by
        // disposing the first.
        using var restarted = new HeadlessHost(BuslineGame.Setup);
        Assert.False(ModeSelection.FreeMoode);
    }
}
