using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// A stand-in for a menu screen that is not built yet: the screen's name and a Back/Next pair that steps
/// through the build list, so the whole scene chain can be walked by hand and by scripts.
/// </summary>
public static class MenuPlaceholderBuilder
{
    /// <summary>Operation of the button that loads the previous scene in the build list.</summary>
    public const string BackOperation = "PlaceholderBack";

    /// <summary>Operation of the button that loads the next scene in the build list.</summary>
    public const string NextOperation = "PlaceholderNext";

    /// <summary>Builds the stand-in screen for the scene called <paramref name="name"/>.</summary>
    public static void Build(Scene scene, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(name);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent(new Camera { ClearColor = StartupSceneBuilder.SkyTop });

        var canvas = UiFactory.Canvas(scene, "Canvas").SceneObject;
        StartupSceneBuilder.AddBackdrop(canvas);

        var brand = UiFactory.Text(canvas, "Brand", "Busline", new Vector2(0f, 0f), new Vector2(32f, 24f), new Vector2(300f, 48f), 36f, TextAlign.Left);
        brand.Bold = true;
        brand.Color = StartupSceneBuilder.BusYellow;

        var card = UiFactory.Image(canvas, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(720f, 300f), new Color(0.02f, 0.07f, 0.18f, 0.72f));
        card.CornerRadius = 24f;

        var index = scene.BuildIndex;
        var count = scene.Engine.Scenes.BuildCount;
        var position = UiFactory.Text(card.SceneObject, "Position", $"Screen {(index + 1).ToString(CultureInfo.InvariantCulture)} of {count.ToString(CultureInfo.InvariantCulture)}", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(640f, 30f), 22f);
        position.Color = Color.FromHex("#8FD9DA");

        var title = UiFactory.Text(card.SceneObject, "Title", name, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(680f, 90f), 64f);
        title.Bold = true;

        var note = UiFactory.Text(card.SceneObject, "Note", "This screen is still being built.", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(640f, 30f), 22f);
        note.Color = new Color(0.85f, 0.92f, 0.95f, 0.8f);

        var navigation = canvas.AddComponent(new PlaceholderNavigation());
        var back = UiFactory.Button(canvas, "Back", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(220f, 76f), Color.FromHex("#2A4D7A"), BackOperation, icon: null, caption: "Back", fontSize: 30f);
        Round(back, 38f);
        back.Clicked += navigation.PlaceholderBack;
        back.Interactable = index > 0;

        var next = UiFactory.Button(canvas, "Next", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(220f, 76f), StartupSceneBuilder.BusYellow, NextOperation, icon: null, caption: "Next", fontSize: 30f);
        Round(next, 38f);
        next.Clicked += navigation.PlaceholderNext;
        next.Interactable = index < count - 1;
        var caption = next.SceneObject.FindChild("Text")?.GetComponent<UiText>();
        if (caption is not null)
        {
            caption.Color = Color.FromHex("#1B222E");
            caption.Bold = true;
        }
    }

    private static void Round(UiButton button, float radius)
    {
        var image = button.SceneObject.GetComponent<UiImage>();
        if (image is not null)
        {
            image.CornerRadius = radius;
        }
    }

    /// <summary>Steps through the build list one scene at a time, staying inside it.</summary>
    private sealed class PlaceholderNavigation : Component
    {
        public void PlaceholderBack() => Step(-1);

        public void PlaceholderNext() => Step(+1);

        private void Step(int direction)
        {
            var scenes = Engine.Scenes;
            var target = Math.Clamp(SceneObject.Scene.BuildIndex + direction, 0, scenes.BuildCount - 1);
            if (target != SceneObject.Scene.BuildIndex)
            {
                // At the end of the frame, like every menu move: the click is still being handled.
                scenes.LoadLater(target);
            }
        }
    }
}
