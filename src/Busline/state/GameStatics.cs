namespace Busline;

/// <summary>
/// Puts every static of the game back to its application-start value. The desktop calls it once at
/// start; every new game host in the tests calls it, so runs never leak into each other.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        Constants.ResetStatics();
        ModeSelection.ResetStatics();
        MainMenuScipt.ResetStatics();
        LevelManager.ResetStatics();
        VehicleManager.ResetStatics();
        BusWorking.ResetStatics();
        checkparking.ResetStatics();
        PathFinding.ResetStatics();
        GameControl.ResetStatics();
        AdsManager.ResetStatics();
        AnalyticsManager.ResetStatics();
        RemoteConfigManager.ResetStatics();
        InAppReviewManager.ResetStatics();
        PlatformServices.ResetStatics();
        HR_ExtraComponentHandling.ResetStatics();
        VehicleControllerSettings.ResetStatics();
        TrafficLog.ResetStatics();
        checkSignals.ResetStatics();
    }
}
