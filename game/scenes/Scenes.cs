/*
 * Gives scene loading and preload registration the same name strings; some scenes keep theirs
 * elsewhere, as PracticeLayout.SceneName and EmptyScene.SplashSceneName do.
 */
namespace CutletDiner;

/// <summary>The names of the game's scenes.</summary>
public static class Scenes
{
    public const string CreateAccount = "CreateAccount";
    public const string Title = "TopScene";
    public const string PlayScene = "PlayScene";
    public const string PlayResult = "ResultScene";
    public const string Ranking = "RankingScene";
    public const string Tutorial = "TutorialScene";
}
