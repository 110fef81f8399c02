using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The store's in-app review service. A request answers, at the end of the next frame, with review info or an
/// error code; a launch shows the rating sheet (stars, submit, not now) at most once per run, and decides by
/// itself to show nothing after that. A submitted rating goes into the event log.
/// </summary>
public sealed class ReviewClient
{
    /// <summary>Event written for a submitted rating.</summary>
    public const string RatingEvent = "review_submitted";

    /// <summary>Name of the sheet's object.</summary>
    public const string SheetName = "ReviewSheet";

    private readonly PlatformServices platform;
    private int requests;
    private SceneObject? sheet;
    private TaskCompletionSource? launch;
    private int stars;
    private UiButton? submit;
    private readonly UiImage?[] starImages = new UiImage?[5];

    private static readonly Color StarOff = Color.FromHex("#C9D1DC");
    private static readonly Color StarOn = Color.FromHex("#F6B92F");

    internal ReviewClient(PlatformServices platform) => this.platform = platform;

    /// <summary>Requests made so far.</summary>
    public int RequestCount => requests;

    /// <summary>True once the sheet has been shown in this run.</summary>
    public bool SheetShown { get; private set; }

    /// <summary>True while the sheet is on screen.</summary>
    public bool SheetOpen => sheet is { ActiveSelf: true };

    /// <summary>Asks for the review flow.</summary>
    public Task<(ReviewErrorCode Error, ReviewInfo? Info)> RequestReviewFlowAsync()
    {
        requests++;
        var number = requests;
        var done = new TaskCompletionSource<(ReviewErrorCode, ReviewInfo?)>();
        platform.MainThread.Post(() =>
        {
            var offline = platform.Engine.App.Reachability == NetworkReachability.NotReachable;
            done.SetResult(offline ? (ReviewErrorCode.NetworkUnavailable, null) : (ReviewErrorCode.NoError, new ReviewInfo(number)));
        });
        return done.Task;
    }

    /// <summary>Launches the flow: the rating sheet the first time in a run, nothing after that.</summary>
    public Task LaunchReviewFlowAsync(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (SheetShown)
        {
            return Task.CompletedTask;
        }

        SheetShown = true;
        launch = new TaskCompletionSource();
        Build();
        return launch.Task;
    }

    /// <summary>Picks a rating on the open sheet.</summary>
    public void RateStar(int value)
    {
        stars = Math.Clamp(value, 1, 5);
        for (var i = 0; i < starImages.Length; i++)
        {
            if (starImages[i] is { } image)
            {
                image.Color = i < stars ? StarOn : StarOff;
            }
        }

        if (submit is not null)
        {
            submit.Interactable = true;
        }
    }

    /// <summary>Sends the chosen rating and closes the sheet.</summary>
    public void Submit()
    {
        if (stars == 0)
        {
            return;
        }

        platform.Analytics.LogEvent(RatingEvent, AnalyticsParameter.Of("stars", (long)stars));
        platform.Engine.Log.Log("Review: rated " + stars.ToString(CultureInfo.InvariantCulture) + " of 5");
        Close();
    }

    /// <summary>Closes the sheet without a rating.</summary>
    public void NotNow() => Close();

    private void Close()
    {
        sheet?.Destroy();
        sheet = null;
        launch?.TrySetResult();
        launch = null;
    }

    private void Build()
    {
        stars = 0;
        var canvas = UiFactory.Canvas(platform.Engine.Scenes.Persistent, SheetName, AdNetworkView.SortOrder - 1);
        sheet = canvas.SceneObject;
        UiFactory.Panel(sheet, "Dim", new Color(0f, 0f, 0f, 0.5f));
        var card = UiFactory.Image(sheet, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 320f), Color.FromHex("#F7F9FC"));
        card.CornerRadius = 22f;
        var c = card.SceneObject;
        var title = UiFactory.Text(c, "Title", "Enjoying Busline?", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(480f, 40f), 32f);
        title.Bold = true;
        title.Color = Color.FromHex("#1B222E");
        var note = UiFactory.Text(c, "Note", "Tap a star to rate it. Your rating helps other drivers find the game.", new Vector2(0.5f, 0f), new Vector2(0f, 76f), new Vector2(500f, 26f), 17f);
        note.Color = Color.FromHex("#4A5566");
        for (var i = 0; i < 5; i++)
        {
            var value = i + 1;
            var star = UiFactory.Button(c, "Star" + value.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0f), new Vector2((i - 2) * 70f, 118f), new Vector2(58f, 58f), new Color(1f, 1f, 1f, 0.25f), "RateStar", value.ToString(CultureInfo.InvariantCulture), UiIcons.Star);
            var image = star.SceneObject.GetComponent<UiImage>()!;
            image.Color = StarOff;
            starImages[i] = image;
            star.Clicked += () => RateStar(value);
        }

        var later = UiFactory.Button(c, "NotNow", new Vector2(0f, 1f), new Vector2(30f, -28f), new Vector2(220f, 60f), Color.FromHex("#E3E8EF"), "NotNowRating", caption: "Not now", fontSize: 22f);
        AdNetworkView.Caption(later, Color.FromHex("#1B222E"), bold: false);
        later.Clicked += NotNow;
        submit = UiFactory.Button(c, "Submit", new Vector2(1f, 1f), new Vector2(-30f, -28f), new Vector2(220f, 60f), Color.FromHex("#1F6F8B"), "SubmitRating", caption: "Submit", fontSize: 22f);
        AdNetworkView.Caption(submit, Color.White, bold: true);
        submit.Interactable = false;
        submit.Clicked += Submit;

        // The sheet covers whatever dialog was under it, so it takes the keys and the pad itself: arrows
        // along the stars and buttons, Enter to pick, Escape or pad B for "Not now".
        sheet.AddComponent(new FocusScope { DefaultButton = later, BackButton = later });
    }
}
