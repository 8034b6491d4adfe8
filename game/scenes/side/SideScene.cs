using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// What the side screens (ranking, purchase) share: they fade in from black, and their one
/// control, Back, fades out to white and loads the top menu 1.2 seconds later. A second press
/// before the change fades again and asks for a second jump; the first jump to run changes the
/// scene, and the second dies with the scene it was asked in.
/// </summary>
public abstract class SideScene : Component
{
    /// <summary>The scene that <see cref="SceneJump"/> loads.</summary>
    public string nextSceneName = "";

    protected override void Start()
    {
        FadeFilter.instance?.FadeIn(Color.Black, 1f);
    }

    /// <summary>Back: to the top menu.</summary>
    public void OnBackClick(MenuButton button)
    {
        // The button played the sound at the press; it starts again from its beginning here.
        AppSound.Play(AppSound.instance?.SE_SELECT);
        FadeFilter.instance?.FadeOut(Color.White, 1f);
        nextSceneName = Scenes.Title;
        Invoke(nameof(SceneJump), MenuKit.SceneJumpDelay);
    }

    /// <summary>The delayed step of the scene change: loads <see cref="nextSceneName"/>.</summary>
    public void SceneJump()
    {
        Engine.Scenes.Load(nextSceneName);
    }
}

/// <summary>The ranking screen's controller, on the scene object "MenuScript". A stage's watch
/// button plays that stage's best play and comes back here.</summary>
public class RankingScene : SideScene
{
    private Replay? mWatch;

    /// <summary>Watch on a row of the bests: the stage's best play, from its file.</summary>
    public void OnWatchBestClick(MenuButton button)
    {
        if (mWatch is not null || !BestsTable.StageOf(button.GameObject.Name, out var stage)) return;
        if (ReplaySession.Open(ReplayLibrary.BestPath(Engine, stage), out var refusal) is not { } replay)
        {
            if (Engine.Find(ReplayNotice.Name) is null) ReplayNotice.Show(Engine, refusal!);
            return;
        }
        mWatch = replay;
        FadeFilter.instance?.FadeOut(Color.White, 1f);
        Invoke(nameof(WatchJump), MenuKit.SceneJumpDelay);
    }

    /// <summary>The delayed step of a watch: the replay, back to this screen afterwards.</summary>
    public void WatchJump()
    {
        if (mWatch is { } replay) ReplaySession.Watch(Engine, replay, Scenes.Ranking);
    }
}

/// <summary>The purchase screen's controller, on the scene object "MenuScript".</summary>
public class PurchaseScene : SideScene;
