using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Everything the game adds to the engine: scenes, object templates and animation controllers.
/// Each subsystem registers its own content in its own file through one of the hooks below.
/// </summary>
public static partial class GameContent
{
    /// <summary>The scene the game opens with.</summary>
    public static string StartScene { get; set; } = SideScenesLayout.StartSceneName;

    /// <summary>Registers all of the game's content with the engine.</summary>
    public static void Register(Engine engine)
    {
        SaveData.RegisterDumpValues();
        RegisterSound(engine);
        RegisterKitchen(engine);
        RegisterCustomers(engine);
        RegisterScenes(engine);
        MenuKit.RegisterTemplates(engine.Resources);
        RegisterResultScene(engine);
        RegisterTopScene(engine);
        RegisterTutorialScene(engine);
        RegisterSideScenes(engine);
    }

    static partial void RegisterSound(Engine engine);

    static partial void RegisterKitchen(Engine engine);

    static partial void RegisterCustomers(Engine engine);

    static partial void RegisterScenes(Engine engine);

    static partial void RegisterResultScene(Engine engine);

    static partial void RegisterTopScene(Engine engine);

    static partial void RegisterTutorialScene(Engine engine);

    /// <summary>The start scene, the splash and the side screens (ranking, purchase).</summary>
    static partial void RegisterSideScenes(Engine engine);
}
