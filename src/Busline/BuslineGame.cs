using Busline.Engine;

namespace Busline;

/// <summary>
/// Puts the game into an engine: resets the game's statics and registers the six scenes in build order
/// and the resource templates. Every host (desktop, headless, tests, benchmark) starts here.
/// </summary>
public static class BuslineGame
{
    /// <summary>Build index of the start-up scene.</summary>
    public const int StartupScene = 0;

    /// <summary>Build index of the main menu.</summary>
    public const int MainMenuScene = 1;

    /// <summary>Build index of the garage.</summary>
    public const int GarageScene = 2;

    /// <summary>Build index of the mode selection.</summary>
    public const int ModeSelectionScene = 3;

    /// <summary>Build index of the level selection.</summary>
    public const int LevelSelectionScene = 4;

    /// <summary>Build index of the level scene that serves every career level and free ride.</summary>
    public const int LevelScene = 5;

    /// <summary>Scene names in build order; "1-MainMenu" is the name other screens load it by.</summary>
    public static readonly string[] SceneNames =
    {
        "0-Startup", "1-MainMenu", "2-Garage", "3-ModeSelection", "4-LevelSelection", "5-Level",
    };

    public static void Setup(GameEngine engine)
    {
        GameStatics.ResetAll();
        PlatformServices.Install(engine);
        GameSounds.Prewarm();
        StartupSceneBuilder.RegisterTemplates(engine);
        engine.Scenes.Register(SceneNames[0], StartupSceneBuilder.Build);
        engine.Scenes.Register(SceneNames[1], MainMenuSceneBuilder.Build);
        engine.Scenes.Register(SceneNames[2], GarageSceneBuilder.Build);
        engine.Scenes.Register(SceneNames[3], ModeSelectionSceneBuilder.Build);
        engine.Scenes.Register(SceneNames[4], LevelSelectionSceneBuilder.Build);
        engine.Scenes.Register(SceneNames[5], LevelSceneBuilder.Build);
        ApplyStoredSettings(engine);
    }

    /// <summary>
    /// Writes the first-run settings through the settings dialog's own defaults, so whichever scene the game
    /// starts on (the level itself, on a fresh install) sees the same stored settings, and applies the
    /// stored shadows choice to the quality preset and the settings file's render scale to the renderer,
    /// which the engine does not keep between runs.
    /// </summary>
    private static void ApplyStoredSettings(GameEngine engine)
    {
        GameSettings.SetDefaultPrefs(engine);
        engine.Rendering.QualityLevel = GameSettings.QualityFor(engine);
        GameSettings.ApplyRenderScale(engine, PlatformServices.Of(engine).Settings);
    }
}
