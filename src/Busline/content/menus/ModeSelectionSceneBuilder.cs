/*
 * Builds the screen where the player picks career or free ride, and can also pick a steering
 * scheme before driving. Two components share the work: ModeSelection on the canvas handles the
 * cards, play and back, while Controls on the picker element handles the three scheme buttons.
 * Build creates the widgets first and then fills in the references the components use, such as the
 * markers and the loading bar. The helpers return their buttons so that Build can give the whole
 * screen the same press effect in one loop.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Scene 3, the mode selection: career or free ride as two large cards, the marker on the chosen one,
/// play, back, and the loading panel with its bar.
/// </summary>
public static class ModeSelectionSceneBuilder
{
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        MenuScenery.UiCamera(scene);
        var sound = MenuKit.Sound(scene);
        var canvas = MenuKit.Canvas(scene);
        StartupSceneBuilder.AddBackdrop(canvas);
        // Created before the buttons because their handlers capture it; its remaining fields are
        // filled in below as the widgets are made.
        var modes = canvas.AddComponent(new ModeSelection { sound = sound });
        modes.cashtext = MenuKit.TopBar(canvas, "Choose a mode");

        var back = MenuKit.IconButton(canvas, "Back", MenuKit.TopLeft, new Vector2(24f, 14f), 56f, MenuKit.Grey, nameof(ModeSelection.Back), UiIcons.ArrowLeft);
        back.Clicked += modes.Back;

        var career = ModeCard(canvas, "Career", new Vector2(-250f, -20f), nameof(ModeSelection.CareerMode), UiIcons.Bus, "Career", "Ten routes through the city.\nServe every stop before the fuel runs out\nand earn 11000 a level.", MenuKit.Blue);
        // The card passes its own Transform along, so the component receives the clicked card
        // without having to look it up by name.
        career.Clicked += () => modes.CareerMode(career.Transform);
        var free = ModeCard(canvas, "FreeRide", new Vector2(250f, -20f), nameof(ModeSelection.FreeMOde), UiIcons.Wheel, "Free ride", "The whole city, no stops,\nno timetable: a 29-minute tank\nto drive where you like.", MenuKit.Teal);
        free.Clicked += () => modes.FreeMOde(free.Transform);

        // The marker is created after both cards, so it draws over them. It is a child of the
        // canvas, not of a card, which lets a single marker serve either one, and it stays hidden
        // until something activates it.
        var marker = UiFactory.Image(canvas, "i_SelectedMode", MenuKit.TopLeft, Vector2.Zero, new Vector2(64f, 64f), MenuKit.Yellow);
        marker.CornerRadius = 32f;
        var check = UiFactory.Image(marker.SceneObject, "Check", MenuKit.Centre, Vector2.Zero, new Vector2(40f, 40f), MenuKit.Ink, UiIcons.Check);
        check.Element!.RaycastTarget = false;
        marker.SceneObject.SetActive(false);
        modes.i_SelectedMode = marker.SceneObject;

        var play = MenuKit.Button(canvas, "Play", MenuKit.BottomRight, new Vector2(-40f, MenuKit.BottomRow), new Vector2(300f, 80f), MenuKit.Yellow, nameof(ModeSelection.Play), "Play", UiIcons.Play, 36f);
        play.Clicked += modes.Play;

        var (arrows, tilt, wheel) = SchemePicker(canvas);

        // Built after the other widgets, so the panel covers them when it is shown. A widget added
        // to the canvas after this line would draw over the loading screen unless the sibling
        // order were changed.
        var (loading, bar) = MenuKit.Loading(canvas, "Loading...");
        modes.loading = loading;
        modes.loadingbar = bar;

        // A foreach variable is new on each pass, so every handler keeps its own button. Shrink
        // and the restore on release belong together; a button added to this screen needs to join
        // this array to get either.
        foreach (var button in new[] { back, career, free, play, arrows, tilt, wheel })
        {
            button.Pressed += () => MenuButtons.Shrink(button.SceneObject);
            MenuKit.RestoreOnRelease(button);
        }

        // Focus starts on the career card rather than on Play, so a player on keys or pad begins
        // with the choice of mode. Escape and pad B go to the back button.
        MenuKit.Focus(canvas, career, back);
    }

    // The control scheme without the rest of the settings, for a player who wants to set it before driving.
    private static (UiButton Arrows, UiButton Tilt, UiButton Wheel) SchemePicker(SceneObject canvas)
    {
        // The element is 730 wide: the label takes the first 150, and the 180-wide buttons start
        // at 160, 350 and 540, leaving gaps of 10 and ending at 720. Another scheme would need a
        // wider element.
        var picker = UiFactory.Element(canvas, "Controls", MenuKit.BottomLeft, new Vector2(40f, MenuKit.BottomRow), new Vector2(730f, 76f)).SceneObject;
        MenuKit.Label(picker, "Label", "Steer with", MenuKit.Left, Vector2.Zero, new Vector2(150f, 40f), 26f, TextAlign.Left);
        var arrows = SchemeButton(picker, "T_Arrows", "Buttons", UiIcons.ArrowRight, nameof(Controls.ButtonControl), 160f);
        var tilt = SchemeButton(picker, "T_Tilt", "Tilt", UiIcons.Restart, nameof(Controls.TiltControl), 350f);
        var wheel = SchemeButton(picker, "T_Steering", "Wheel", UiIcons.Wheel, nameof(Controls.SteeringControl), 540f);
        var marker = UiFactory.Image(picker, "i_SelectedControl", MenuKit.TopLeft, Vector2.Zero, new Vector2(34f, 34f), MenuKit.Green);
        marker.CornerRadius = 17f;
        var check = UiFactory.Image(marker.SceneObject, "Check", MenuKit.Centre, Vector2.Zero, new Vector2(22f, 22f), Color.White, UiIcons.Check);
        check.Element!.RaycastTarget = false;
        marker.SceneObject.SetActive(false);
        // The component is added only now because its initializer needs the three buttons and the
        // marker; the click handlers come after it because they capture it.
        var controls = picker.AddComponent(new Controls
        {
            T_Arrows = arrows.Transform,
            T_Tilt = tilt.Transform,
            T_Steering = wheel.Transform,
            i_SelectedControl = marker.SceneObject,
        });
        arrows.Clicked += () => controls.ButtonControl(arrows.Transform);
        tilt.Clicked += () => controls.TiltControl(tilt.Transform);
        wheel.Clicked += () => controls.SteeringControl(wheel.Transform);
        // The buttons go back to Build only for the shared press effect; their clicks are already
        // wired.
        return (arrows, tilt, wheel);
    }

    // Wide enough that "Buttons" stands clear of its icon and of the chosen scheme's check mark.
    private static UiButton SchemeButton(SceneObject parent, string name, string caption, string icon, string operation, float x) =>
        MenuKit.Button(parent, name, MenuKit.Left, new Vector2(x, 0f), new Vector2(180f, 60f), MenuKit.Grey, operation, caption, icon, 22f);

    /// <summary>
    /// Stacks a round badge, a title and a text inside a 440 by 400 button. Measured from the top,
    /// the badge takes 40 to 170, the title 192 to 248 and the text 256 to 366, so the text has
    /// room for about three lines before it nears the edge. The caller attaches the click handler.
    /// </summary>
    private static UiButton ModeCard(SceneObject canvas, string name, Vector2 position, string operation, string icon, string title, string text, Color color)
    {
        var button = UiFactory.Button(canvas, name, MenuKit.Centre, position, new Vector2(440f, 400f), color, operation);
        button.GetComponent<UiImage>()!.CornerRadius = 28f;
        var badge = UiFactory.Image(button.SceneObject, "Badge", MenuKit.TopCentre, new Vector2(0f, 40f), new Vector2(130f, 130f), new Color(0f, 0f, 0f, 0.25f));
        // Half of the 130 side, which turns the square into a circle; change both together.
        badge.CornerRadius = 65f;
        // The badge and its icon let the pointer through, so that a click on them counts as a
        // click on the card.
        badge.Element!.RaycastTarget = false;
        var image = UiFactory.Image(badge.SceneObject, "Icon", MenuKit.Centre, Vector2.Zero, new Vector2(84f, 84f), Color.White, icon);
        image.Element!.RaycastTarget = false;
        var heading = MenuKit.Label(button.SceneObject, "Title", title, MenuKit.TopCentre, new Vector2(0f, 192f), new Vector2(400f, 56f), 44f);
        heading.Bold = true;
        MenuKit.Label(button.SceneObject, "Text", text, MenuKit.TopCentre, new Vector2(0f, 256f), new Vector2(400f, 110f), 23f, TextAlign.Center, new Color(1f, 1f, 1f, 0.9f));
        return button;
    }
}
