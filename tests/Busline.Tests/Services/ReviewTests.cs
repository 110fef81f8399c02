/*
 * Drives the in-app review from the manager's request to the rating sheet, by clicks and by keys,
 * on scene 1 with the ad network off. InAppReview starts a request that needs a few frames, so
 * each test runs a short time before it looks at the review client. The client's RequestCount
 * tells whether a request was made, its sheet flags tell whether anything was shown, and the
 * analytics events tell whether a rating was sent.
 */
using Busline.Engine;

namespace Busline.Tests.Services;

[Collection("GameStatics")]
public sealed class ReviewTests
{
    [Fact]
    public void TheFlowShowsTheRatingSheetOnceAndLogsTheRating()
    {
        using var game = new ServicesGame(ScriptHarnessSettings.NoAds, startScene: 1);
        var manager = InAppReviewManager.instance!;
        Assert.Same(manager, InAppReviewManager.instance);
        // The instance has been read twice by now, but its creation is logged once.
        Assert.Equal(1, game.CountLogged("instance created********"));
        Assert.True(manager.isEnable);

        manager.InAppReview();
        game.Run(0.1);
        var review = game.Platform.Review;
        Assert.True(review.SheetOpen);

        // The screen was opened on its own, without the analytics manager that switches collection on.
        game.Platform.Analytics.SetAnalyticsCollectionEnabled(true);

        Assert.True(game.Host.Click("RateStar", "4"));
        Assert.True(game.Host.Click("SubmitRating"));
        Assert.False(review.SheetOpen);
        // The rating arrives as an analytics event, which is why collection had to be switched on
        // before submitting.
        Assert.Equal(1, game.CountEvents(ReviewClient.RatingEvent, "stars", "4"));

        // A later request succeeds, but the store shows nothing more in this run.
        manager.InAppReview();
        game.Run(0.1);
        // The count rises to 2 while the sheet stays closed, so the second call did reach the
        // client and only the display was held back.
        Assert.Equal(2, review.RequestCount);
        Assert.False(review.SheetOpen);
    }

    [Fact]
    public void TheSheetIsPlayedByKeysAndEscapeClosesIt()
    {
        using var game = new ServicesGame(ScriptHarnessSettings.NoAds, startScene: 1);
        game.Platform.Analytics.SetAnalyticsCollectionEnabled(true);
        var review = game.Platform.Review;
        InAppReviewManager.instance!.InAppReview();
        game.Run(0.1);
        Assert.True(review.SheetOpen);
        // Focus starts on the button that declines, so the key script has to move up to reach the
        // stars.
        Assert.Equal("NotNowRating", game.Engine.Ui.FocusedButton?.Operation);

        // Up to the stars, right to the fifth, pick it, then down to Submit and press it.
        var result = game.Script("""
            key Up 0.05
            key Right 0.05
            key Right 0.05
            key Right 0.05
            key Right 0.05
            key Right 0.05
            key Enter 0.05
            wait 0.1
            key Down 0.05
            wait 0.1
            key Enter 0.05
            """);
        // A script that fails returns a code other than 0, and its error text becomes the message
        // of the assertion.
        Assert.True(result.Code == 0, result.Error);
        Assert.False(review.SheetOpen);
        Assert.Equal(1, game.CountEvents(ReviewClient.RatingEvent, "stars", "5"));
    }

    [Fact]
    public void EscapeOnTheSheetIsNotNow()
    {
        using var game = new ServicesGame(ScriptHarnessSettings.NoAds, startScene: 1);
        var review = game.Platform.Review;
        InAppReviewManager.instance!.InAppReview();
        game.Run(0.1);
        var result = game.Script("key Escape 0.05");
        Assert.True(result.Code == 0, result.Error);
        Assert.False(review.SheetOpen);
        // Closing with Escape sends no rating at all, not one with zero stars.
        Assert.Equal(0, game.CountEvents(ReviewClient.RatingEvent));

        // The main menu under it did not take that Escape for its exit question.
        Assert.False(game.Host.Get("Canvas/exitDialogue").ActiveSelf);
    }

    /// <summary>
    /// An enabled manager without a network still makes its request, so one is counted although
    /// nothing opens. A disabled manager makes none, even with the network there.
    /// </summary>
    [Theory]
    [InlineData(true, NetworkReachability.NotReachable, 1)]
    [InlineData(false, NetworkReachability.ReachableViaLocalAreaNetwork, 0)]
    public void ADisabledManagerOrAFailedRequestLaunchesNothing(bool enabled, NetworkReachability network, int requests)
    {
        using var game = new ServicesGame(ScriptHarnessSettings.NoAds, startScene: 1);
        game.Engine.App.Reachability = network;
        var manager = InAppReviewManager.instance!;
        manager.isEnable = enabled;
        manager.InAppReview();
        game.Run(0.2);
        Assert.Equal(requests, game.Platform.Review.RequestCount);
        Assert.False(game.Platform.Review.SheetShown);
        // The sheet's object must not exist in the scene either; a hidden one would not do.
        Assert.Null(game.Host.Find(ReviewClient.SheetName));
    }
}
