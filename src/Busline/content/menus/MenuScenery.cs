using Busline.Engine;

namespace Busline;

/// <summary>Lights and backdrops the menu scenes share.</summary>
public static class MenuScenery
{
    /// <summary>The afternoon sun of the level scene.</summary>
    public static DirectionalLight Sun(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -35f, 0f);
        return sun.AddComponent(new DirectionalLight
        {
            Color = new Color(1f, 0.96f, 0.88f),
            Intensity = 1.1f,
            AmbientColor = new Color(0.42f, 0.46f, 0.55f),
        });
    }

    /// <summary>A plain camera for the screens drawn only in UI.</summary>
    public static void UiCamera(Scene scene)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.AddComponent(new Camera { ClearColor = StartupSceneBuilder.SkyTop });
        obj.AddComponent<AudioListener>();
    }
}
