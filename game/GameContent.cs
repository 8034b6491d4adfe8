using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Everything the game adds to the engine: scenes, object templates and animation controllers.
/// Each subsystem registers its own content in its own file through one of the hooks below;
/// every hook has a required body, so a missing content file fails the build.
/// </summary>
public static partial class GameContent
{
    /// <summary>The scene the game opens with.</summary>
    public const string StartScene = SideScenesLayout.StartSceneName;

    /// <summary>Registers all of the game's content with the engine.</summary>
    public static void Register(Engine engine)
    {
        SaveData.RegisterDumpValues(engine);
        Texts.Load(engine.Resources);
        ReplaySession.RegisterDumpValues(engine);
        RegisterKitchen(engine);
        RegisterCustomers(engine);
        RegisterScenes(engine);
        MenuKit.RegisterTemplates(engine.Resources);
        RegisterResultScene(engine);
        RegisterTopScene(engine);
        RegisterTutorialScene(engine);
        RegisterSideScenes(engine);
        ScenePreloads.Register(engine.Resources);
    }

    private static partial void RegisterKitchen(Engine engine);

    private static partial void RegisterCustomers(Engine engine);

    private static partial void RegisterScenes(Engine engine);

    private static partial void RegisterResultScene(Engine engine);

    private static partial void RegisterTopScene(Engine engine);

    private static partial void RegisterTutorialScene(Engine engine);

    /// <summary>The start scene, the splash and the side screens (ranking, purchase).</summary>
    private static partial void RegisterSideScenes(Engine engine);
}
