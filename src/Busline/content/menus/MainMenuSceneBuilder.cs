/*
 * Builds the title screen: a lit city with a drifting camera behind a canvas of buttons and
 * dialogs. Build puts one MainMenuScipt on the canvas and sends the button clicks to it, then
 * gives it the cash label and the settings, exit and rating dialogs it works with. Canvas children
 * are created from back to front, first the wash, then the title and buttons, then the dialogs, so
 * the order of the calls is also the drawing order. Feedback adds the press and release effects to
 * the menu's own buttons.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Scene 1, "1-MainMenu": the title over a slowly circling view of the city, the cash, Play, Settings,
/// Rate us, More apps, Privacy policy and Exit with its question, the settings dialog and the rating
/// dialog.
/// </summary>
public static class MainMenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        MenuScenery.Sun(scene);
        CityBuilder.Build(scene);
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent(new Camera { FieldOfView = 50f, Near = 1f, Far = 1400f, ClearColor = new Color(0.55f, 0.74f, 0.92f) });
        cameraObject.AddComponent<AudioListener>();
        // A radius of 330 at a height of 190 puts the camera about 381 units from the centre, well
        // inside its clipping range of 1 to 1400.
        cameraObject.AddComponent(new MenuCameraDrift { centre = new Vector3(0f, 0f, 0f), radius = 330f, height = 190f });

        var sound = MenuKit.Sound(scene);
        var canvas = MenuKit.Canvas(scene);

        // A dark wash from the left keeps the title and the buttons readable over any part of the city:
        // nested layers from the left edge, each a little wider and fainter, so no seam shows.
        var wash = UiFactory.Group(canvas, "Wash").SceneObject;
        // Every band has the same alpha, 0.085; the fade comes from overlap. Widths run from 0.3
        // of the screen to 0.586, so the left 30 percent lies under all 14 bands, about 71 percent
        // opaque together, while the right edge has only the last band.
        for (var i = 0; i < 14; i++)
        {
            var band = UiFactory.Panel(wash, "Band" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Color(0.02f, 0.06f, 0.16f, 0.085f));
            band.Element!.SetRect(Vector2.Zero, new Vector2(0.3f + (i * 0.022f), 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // The bands cover a large part of the screen, so they must not take pointer input.
            band.Element.RaycastTarget = false;
        }

        var menu = canvas.AddComponent(new MainMenuScipt { sound = sound });
        // The badge starts 100 units from the right edge to clear the exit button, which is 56
        // wide and set 24 in, and so reaches to 80.
        menu.cashtext = MenuKit.CashBadge(canvas, MenuKit.TopRight, new Vector2(-100f, 24f));

        // The shadow is created before the title so that it draws beneath it, shifted by 4 units
        // right and down.
        var titleShadow = MenuKit.Label(canvas, "TitleShadow", "Busline", MenuKit.TopLeft, new Vector2(64f, 60f), new Vector2(600f, 130f), 110f, TextAlign.Left, new Color(0f, 0.02f, 0.1f, 0.6f));
        titleShadow.Bold = true;
        var title = MenuKit.Label(canvas, "Title", "Busline", MenuKit.TopLeft, new Vector2(60f, 56f), new Vector2(600f, 130f), 110f, TextAlign.Left);
        title.Bold = true;
        var tagline = MenuKit.Label(canvas, "Tagline", "City bus driving: ten routes, one city", MenuKit.TopLeft, new Vector2(64f, 176f), new Vector2(640f, 36f), 28f, TextAlign.Left, MenuKit.Yellow);
        tagline.Bold = true;

        var play = MenuKit.Button(canvas, "Play", MenuKit.TopLeft, new Vector2(64f, 240f), new Vector2(360f, 92f), MenuKit.Yellow, nameof(MainMenuScipt.PlayClicked), "Play", UiIcons.Play, 44f);
        play.Clicked += () => menu.PlayClicked(play.SceneObject);
        Feedback(menu, play);

        // Only the press feedback is attached here; the click handlers follow further down, once
        // the settings dialog and its component exist.
        var settingsButton = MenuKit.Button(canvas, "Settings", MenuKit.TopLeft, new Vector2(64f, 346f), new Vector2(360f, 66f), MenuKit.Blue, nameof(MainMenuScipt.SettngBtn), "Settings", UiIcons.Settings);
        Feedback(menu, settingsButton);
        var rate = MenuKit.Button(canvas, "RateUs", MenuKit.TopLeft, new Vector2(64f, 424f), new Vector2(360f, 66f), MenuKit.Teal, nameof(MainMenuScipt.feedBack), "Rate us", UiIcons.Star);
        rate.Clicked += () => menu.feedBack(rate.SceneObject);
        Feedback(menu, rate);
        var more = MenuKit.Button(canvas, "MoreApps", MenuKit.TopLeft, new Vector2(64f, 502f), new Vector2(360f, 66f), MenuKit.Teal, nameof(MainMenuScipt.MoreApps), "More apps", UiIcons.Bus);
        more.Clicked += () => menu.MoreApps(more.SceneObject);
        Feedback(menu, more);

        var privacy = MenuKit.Button(canvas, "PrivacyPolicy", MenuKit.BottomLeft, new Vector2(64f, MenuKit.BottomRow), new Vector2(220f, 44f), new Color(0f, 0f, 0f, 0.4f), nameof(MainMenuScipt.PrivacyPolicy), "Privacy policy", fontSize: 20f);
        privacy.Clicked += menu.PrivacyPolicy;
        Feedback(menu, privacy);

        var exit = MenuKit.IconButton(canvas, "Exit", MenuKit.TopRight, new Vector2(-24f, 22f), 56f, MenuKit.Red, nameof(MainMenuScipt.exitButton), UiIcons.Close);
        exit.Clicked += menu.exitButton;
        Feedback(menu, exit);

        // Settings: the component sits on the always-active canvas, its widgets in the dialog.
        var (settingsDialog, settings, close) = SettingsDialogBuilder.Build(canvas, canvas, sound, nameof(MainMenuScipt.SettingDialoge_Cancle));
        menu.SettingDialoge = settingsDialog;
        // Two handlers share this click and run in the order they are added, the menu's first and
        // then the settings component's.
        settingsButton.Clicked += menu.SettngBtn;
        settingsButton.Clicked += settings.onClickSettingButton;
        close.Clicked += menu.SettingDialoge_Cancle;

        // Built after menu, whose methods its buttons call, and after the main buttons, so that it
        // draws over them.
        menu.exitDialogue = ExitDialog(canvas, menu);
        menu.RateUsDialoge = RateUsDialogBuilder.Build(canvas);
        // Play is the default button. No back button is given, because Escape on this screen goes
        // through the menu component, which toggles the exit dialog.
        MenuKit.Focus(canvas, play, null);
        // Close serves as default and back button, so Enter on opening and Escape both leave the
        // settings.
        MenuKit.Focus(settingsDialog, close, close);
    }

    /// <summary>
    /// Returns the dialog hidden, as MenuKit.Dialog leaves it. "No" has the initial focus, so
    /// pressing Enter straight away does not choose to leave.
    /// </summary>
    private static SceneObject ExitDialog(SceneObject canvas, MainMenuScipt menu)
    {
        var (dialog, card) = MenuKit.Dialog(canvas, "exitDialogue", "Leave Busline?", "Your cash, buses and unlocked levels are saved.", new Vector2(620f, 320f));
        var yes = MenuKit.Button(card, "Yes", MenuKit.BottomCentre, new Vector2(-120f, -34f), new Vector2(200f, 70f), MenuKit.Red, nameof(MainMenuScipt.yesButton), "Yes");
        yes.Clicked += menu.yesButton;
        var no = MenuKit.Button(card, "No", MenuKit.BottomCentre, new Vector2(120f, -34f), new Vector2(200f, 70f), MenuKit.Yellow, nameof(MainMenuScipt.noButton), "No");
        no.Clicked += menu.noButton;

        // No back button of its own: Escape toggles the exit dialog through the menu.
        MenuKit.Focus(dialog, no, null);
        return dialog;
    }

    /// <summary>
    /// Shrinks the button while it is held and leaves the release to the menu component. Both
    /// handlers are needed as a pair: without the second one nothing here would end the shrunken
    /// state.
    /// </summary>
    private static void Feedback(MainMenuScipt menu, UiButton button)
    {
        button.Pressed += () => MenuButtons.Shrink(button.SceneObject);
        button.Released += () => menu.buttonUnPress(button.SceneObject);
    }
}
