using Busline.Engine;

namespace Busline;

/// <summary>
/// Asks the store's review service for its rating sheet inside the game: request the flow, and launch it
/// when the request succeeds. Made on first use from its resource template; survives scene loads.
/// </summary>
public sealed class InAppReviewManager : Component
{
    /// <summary>Name of the resource template that makes the manager.</summary>
    public const string TemplateName = "InAppReviewManager";

    private static InAppReviewManager? Instance;

    /// <summary>When false, <see cref="InAppReview"/> does nothing.</summary>
    public bool isEnable;

    /// <summary>The registered manager; made from the resource template when none is registered yet.</summary>
    public static InAppReviewManager? instance => TemplateSingleton.Resolve(ref Instance, TemplateName, "instance created********");

    internal static void ResetStatics() => Instance = null;

    /// <summary>Runs the review flow once, when <see cref="isEnable"/> is on. Returns at once.</summary>
    public void InAppReview()
    {
        if (!isEnable)
        {
            return;
        }

        var review = PlatformServices.Of(Engine).Review;
        PlatformServices.Of(Engine).MainThread.Start(() => RunFlowAsync(review), "In-app review");
    }

    protected override void OnCreate() => TemplateSingleton.Claim(ref Instance, this);

    private static async Task RunFlowAsync(ReviewClient review)
    {
        var (error, info) = await review.RequestReviewFlowAsync();
        if (error != ReviewErrorCode.NoError || info is null)
        {
            return;
        }

        // The launch's own result is the store's business; nothing waits for it.
        _ = review.LaunchReviewFlowAsync(info);
    }
}
