using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The pictures each scene picks by code as it goes on (a customer's mood, the rating word, the
/// cutlet's doneness, the title's frames, a settings chip), named so that the host decodes them
/// with the scene's own before its first frame of play. What a scene's objects hold when it is
/// built needs no entry here.
/// </summary>
public static class ScenePreloads
{
    /// <summary>What the kitchen and the dining floor show as a play goes on; the practice and the
    /// early cutlet's counter use the same kitchen.</summary>
    private static readonly string[] s_kitchen =
    [
        "Sprites/", "Sprites/Char/", "Sprites/text/", "Sprites/curry/", "Sprites/Effects/", "Sprites/Kitchen/",
        KitchenContent.ButanikuTemplate, KitchenContent.GrabKomeTemplate, KitchenContent.GrabCabbageTemplate,
        KitchenContent.OtamaSoupTemplate, KitchenContent.OtamaCurryTemplate,
        CustomerContent.ManTemplate, CustomerContent.WomanTemplate, CustomerContent.OjisanTemplate, CustomerContent.Boss1Template,
        CustomerContent.FlowerTemplate, CustomerContent.OkoMotionTemplate,
        PlayMenuScene.PlayMenuTemplate, SettingsPanel.Template, SettingsLayout.ChipSprite, SettingsLayout.ChipOnSprite,
    ];

    private const string PlayMusic = AppSound.MusicFolder + "playGame";
    private const string TopMusic = AppSound.MusicFolder + "topBGM";
    private const string ResultMusic = AppSound.MusicFolder + "successBGM";

    public static void Register(Resources resources)
    {
        // Each scene's music (the top menu's goes on under the screens it leads to).
        resources.RegisterPreload(Scenes.PlayScene, PlayMusic);
        resources.RegisterPreload(PracticeLayout.SceneName, PlayMusic);
        resources.RegisterPreload(EarlyCutletContent.SceneName, PlayMusic);
        resources.RegisterPreload(Scenes.PlayResult, ResultMusic);
        foreach (var scene in new[] { Scenes.Title, Scenes.Tutorial, Scenes.Ranking, SideScenesLayout.PurchaseSceneName })
            resources.RegisterPreload(scene, TopMusic);
        resources.RegisterPreload(Scenes.PlayScene, s_kitchen);
        resources.RegisterPreload(PracticeLayout.SceneName, s_kitchen);
        resources.RegisterPreload(EarlyCutletContent.SceneName, s_kitchen);
        resources.RegisterPreload(EarlyCutletContent.SceneName, EarlyCutletContent.Template);
        resources.RegisterPreload(Scenes.Title, "Sprites/Title/", "Sprites/circle", "Sprites/circle_boss", "Sprites/circle_locked",
            TopMenuScene.TopMenuTemplate, TopMenuScene.FirstMenuTemplate, MenuKit.PlayCountErrorTemplate,
            SettingsPanel.Template, SettingsLayout.ChipSprite, SettingsLayout.ChipOnSprite);
        // The pages show the kitchen's pictures of each step.
        resources.RegisterPreload(Scenes.Tutorial, "Sprites/Tutorial/", "Sprites/");
        resources.RegisterPreload(Scenes.PlayResult, "Sprites/Result/", "Sprites/Effects/");
        for (var n = 1; n <= HubukiController.PieceKinds; n++)
            resources.RegisterPreload(Scenes.PlayResult, HubukiController.TemplatePath(n));
    }
}
