/*
 * Lays out the career's level screen and wires its widgets to one LevelSelectionScript on the
 * canvas. Build creates that component early, because the click handlers capture it, and fills in
 * its references to the locks, dialog and loading bar as those objects come into being. Each level
 * button carries a lock overlay as its child; clicking the overlay records the level and opens the
 * lock dialog instead of selecting the level. The order of the canvas children decides what draws
 * on top, so the dialog and the loading panel are moved to the end last.
 */
using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Scene 4, the level selection of career mode: ten level buttons in two rows with their lock overlays,
/// the current level pulsing, the lock dialog (with a video to unlock when one is available), start,
/// back and the loading bar.
/// </summary>
public static class LevelSelectionSceneBuilder
{
    /// <summary>Levels of the career.</summary>
    public const int LevelCount = 10;

    /// <summary>
    /// These two sprites are shared by the whole class and handed to LevelSelectionScript; the
    /// level buttons also start out in the colour of NormalLevel.
    /// </summary>
    public static readonly MenuSprite NewLevel = new(Color.FromHex("#E8772E"));
    public static readonly MenuSprite NormalLevel = new(MenuKit.Blue);

    private static readonly Color LockedLevel = Color.FromHex("#101A33");

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        MenuScenery.UiCamera(scene);
        var sound = MenuKit.Sound(scene);
        var canvas = MenuKit.Canvas(scene);
        StartupSceneBuilder.AddBackdrop(canvas);
        var selection = canvas.AddComponent(new LevelSelectionScript { sound = sound, i_NewLevel = NewLevel, i_PrevImage_Ref = NormalLevel });
        selection.cashtext = MenuKit.TopBar(canvas, "Career: choose a level");
        var back = MenuKit.IconButton(canvas, "Back", MenuKit.TopLeft, new Vector2(24f, 14f), 56f, MenuKit.Grey, nameof(LevelSelectionScript.BackClicked), UiIcons.ArrowLeft);
        back.Clicked += () => selection.BackClicked(back.SceneObject);
        Feedback(selection, back);

        var levels = UiFactory.Element(canvas, "levels", MenuKit.Centre, new Vector2(0f, -25f), new Vector2(1040f, 380f)).SceneObject;
        selection.levels = levels;
        var locks = new SceneObject[LevelCount];
        // The level whose lock was clicked last. The overlay handlers and the video handler
        // capture this same variable, which is how the dialog's one unlock button knows its level.
        // It is 0 until a lock is clicked, and real levels start at 1.
        var pending = 0;
        var (lockDialog, lockCard) = MenuKit.Dialog(canvas, "lockDialog", "Level locked", "Finish the level before it to unlock this one.", new Vector2(660f, 360f));
        var video = MenuKit.Button(lockCard, "WatchVideoToUnlock", MenuKit.BottomCentre, new Vector2(-130f, -32f), new Vector2(240f, 70f), MenuKit.Teal, nameof(LevelSelectionScript.WatchVideoToUnlock), "Unlock", UiIcons.Video, 26f);
        var ok = MenuKit.Button(lockCard, "Ok", MenuKit.BottomCentre, new Vector2(130f, -32f), new Vector2(200f, 70f), MenuKit.Yellow, nameof(LevelSelectionScript.LockDialogeOkBtn), "OK");
        ok.Clicked += () => selection.LockDialogeOkBtn(ok.SceneObject);
        Feedback(selection, ok);
        // The handler reads pending when it is clicked, not when it is wired, so it unlocks the
        // level recorded by the latest lock click and then hides the dialog.
        video.Clicked += () =>
        {
            selection.WatchVideoToUnlock(pending);
            lockDialog.SetActive(false);
        };
        Feedback(selection, video);

        for (var i = 0; i < LevelCount; i++)
        {
            var level = i + 1;
            // Five levels to a row: i = 7 is level 8, in column 2 of row 1, at x = 428 and y =
            // 210. The last button ends at 1016 by 370, inside the 1040 by 380 element, so a
            // change of LevelCount or button size needs a new grid.
            var column = i % 5;
            var row = i / 5;
            var text = level.ToString(CultureInfo.InvariantCulture);
            var button = UiFactory.Button(levels, "Level" + text, MenuKit.TopLeft, new Vector2(20f + (column * 204f), 20f + (row * 190f)), new Vector2(180f, 160f), NormalLevel.Color, nameof(LevelSelectionScript.LevelSelect), text);
            button.GetComponent<UiImage>()!.CornerRadius = 24f;
            // The pivot moves to the middle so that scaling the button works around its centre.
            // Adding half of the 180 by 160 size, (90, 80), makes up for the move and keeps the
            // button in its grid cell.
            button.Element!.Pivot = MenuKit.Centre;
            button.Element.AnchoredPosition += new Vector2(90f, 80f);
            var number = MenuKit.Label(button.SceneObject, "Number", text, MenuKit.Centre, new Vector2(0f, -12f), new Vector2(160f, 80f), 64f);
            number.Bold = true;
            MenuKit.Label(button.SceneObject, "Caption", "Level " + text, MenuKit.BottomCentre, new Vector2(0f, -14f), new Vector2(160f, 30f), 22f, TextAlign.Center, new Color(1f, 1f, 1f, 0.85f));
            // The variable level is declared inside the loop body, so each handler keeps its own
            // number.
            button.Clicked += () => selection.LevelSelect(level);

            // A locked level shows its padlock and its name only: the big number half hidden behind the
            // padlock read as a drawing fault.
            var overlay = UiFactory.Button(button.SceneObject, "Lock", Vector2.Zero, Vector2.Zero, new Vector2(180f, 160f), LockedLevel, nameof(LevelSelectionScript.LockClicked), text);
            overlay.GetComponent<UiImage>()!.CornerRadius = 24f;
            var padlock = UiFactory.Image(overlay.SceneObject, "Icon", MenuKit.Centre, Vector2.Zero, new Vector2(64f, 64f), new Color(1f, 1f, 1f, 0.9f), UiIcons.Lock);
            // The padlock and the caption let the pointer through, so that a click on them still
            // reaches the overlay.
            padlock.Element!.RaycastTarget = false;
            var lockedCaption = MenuKit.Label(overlay.SceneObject, "Caption", "Level " + text, MenuKit.BottomCentre, new Vector2(0f, -14f), new Vector2(160f, 30f), 22f, TextAlign.Center, new Color(1f, 1f, 1f, 0.4f));
            lockedCaption.Element!.RaycastTarget = false;
            // The level is stored before the dialog opens, and the availability of a rewarded
            // video is asked again on each click, so the unlock button shows only when there is a
            // video to play at that moment.
            overlay.Clicked += () =>
            {
                pending = level;
                video.SceneObject.SetActive(MenuAds.RewardedVideoAvailable());
                selection.LockClicked();
            };
            // The array is indexed from zero: locks[0] covers level 1.
            locks[i] = overlay.SceneObject;
        }

        selection.levelsLock = locks;
        selection.lockDialog = lockDialog;

        var start = MenuKit.Button(canvas, "Start", MenuKit.BottomRight, new Vector2(-40f, MenuKit.BottomRow), new Vector2(300f, 80f), MenuKit.Yellow, nameof(LevelSelectionScript.StartClicked), "Start", UiIcons.Play, 36f);
        start.Clicked += () => selection.StartClicked(start.SceneObject);
        Feedback(selection, start);

        var (loading, bar) = MenuKit.Loading(canvas, "Getting the bus ready...");
        selection.loading = loading;
        selection.loadingbar = bar;

        // The dialog goes on top of the levels; moved last so it draws over them.
        lockDialog.Transform.SetSiblingIndex(canvas.Transform.ChildCount - 1);
        // Moving the loading panel to the last place after the dialog leaves it on top of both the
        // levels and the dialog; swapping these two calls would put the dialog above it.
        loading.Transform.SetSiblingIndex(canvas.Transform.ChildCount - 1);
        MenuKit.Focus(canvas, start, back);
        // OK is both the default and the back button, so Enter and Escape both dismiss the dialog.
        MenuKit.Focus(lockDialog, ok, ok);
    }

    /// <summary>
    /// Reports the end of a press to the script along with the button's own object, so one script
    /// method can serve several buttons.
    /// </summary>
    private static void Feedback(LevelSelectionScript selection, UiButton button) =>
        button.Released += () => selection.ButtonReleased(button.SceneObject);
}
