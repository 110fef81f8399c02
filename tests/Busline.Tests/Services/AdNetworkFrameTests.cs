namespace Busline.Tests.Services;

[Collection("GameStatics")]
public sealed class AdNetworkFrameTests
{
    [Fact]
    public void TheEndOfFramePassAllocatesNothingWhileNoAdIsDue()
    {
        // Every frame of the game ends with the ad network's pass; anything it allocates there is garbage
        // made sixty times a second while the bus drives.
        using var game = new ServicesGame(ServicesGame.Settings("\"adNetworkFillRate\": 1, \"adNetworkLoadSeconds\": 0"));
        Assert.True(game.RunUntil(() => game.Network.IsInterstitialReady("busline-interstitial"), 10));
        game.Network.Update();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            game.Network.Update();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
