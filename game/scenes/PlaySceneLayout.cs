using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The play scene's layout. The view shows 1280 × 1920 base pixels at 50 pixels per world unit:
/// 25.6 × 38.4 units with the camera at (12.8, 19.2). The kitchen fills the lower half, the dining
/// counter with its four tables the upper half; the HUD sits on a screen canvas.
/// </summary>
public static partial class PlaySceneLayout
{
    public const float ViewWidth = 25.6f;
    public const float ViewHeight = 38.4f;

    /// <summary>Play-scene pictures are drawn at the size they are shown: 50 pixels to a world unit.</summary>
    public const float PixelsPerUnit = 50f;
    public static readonly Vector2 CameraPosition = new(12.8f, 19.2f);

    public static void Build(SceneBuilder b)
    {
        BuildCamera(b);
        BuildKitchen(b);
        BuildDining(b);
        BuildHud(b);
        BuildMenu(b);
        // Watching a replay: its controls and the recorded pointer, above everything.
        if (ReplaySession.IsWatching) ReplayOverlay.Build(b);
        // A demo play of the idle top menu: its bar and the bot's pointer.
        else if (DemoPlay.Current is not null) DemoOverlay.Build(b);
    }

    /// <summary>The camera on the whole play view; a window of other proportions still shows the
    /// whole kitchen and dining floor.</summary>
    private static void BuildCamera(SceneBuilder b) =>
        MenuKit.AddCamera(b, Palette.Ink, CameraPosition, ViewHeight, PixelsPerUnit);

    /// <summary>The kitchen: stations, sources, dish props and the tray.</summary>
    private static partial void BuildKitchen(SceneBuilder b);

    /// <summary>The dining floor: the counter, its four tables, the spawner and the emote bubble.</summary>
    private static partial void BuildDining(SceneBuilder b);

    /// <summary>The screen canvas: play-result bar, remaining time, finish label.</summary>
    private static partial void BuildHud(SceneBuilder b);

    /// <summary>The pause button, the menu controller and the fade.</summary>
    private static partial void BuildMenu(SceneBuilder b);
}

public static partial class GameContent
{
    private static partial void RegisterScenes(Engine engine)
    {
        engine.Scenes.Register(Scenes.PlayScene, PlaySceneLayout.Build);
        engine.Scenes.Register(PracticeLayout.SceneName, PracticeLayout.Build);
        engine.Resources.RegisterTemplate(PlayMenuScene.PlayMenuTemplate, PlaySceneLayout.BuildPlayMenu);
    }
}
