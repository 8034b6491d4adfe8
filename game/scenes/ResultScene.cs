using System.Globalization;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The result screen's controller, on the scene object "MenuScript". Before the first frame it
/// turns the play's result into points, compares them with the stage's target, shows success or
/// failure, unlocks the next stage on success, adds the points to the lifetime total and saves.
/// Its buttons start the next stage or replay this one (each spends one of today's plays) or go
/// back to the top menu.
/// </summary>
public class ResultScene : Component
{
    /// <summary>The scene that <see cref="SceneJump"/> loads.</summary>
    public string nextSceneName = "";

    /// <summary>True while the no-plays-left notice is up and the points and target are blank.</summary>
    public bool isShowingError;

    private UIText? mBaseText;
    private UIText? mResText;
    private StageInfo? mStInfo;

    /// <summary>Set once a scene change is under way: the buttons stay live during the fade-out,
    /// and a second press must neither spend another play nor skip a stage.</summary>
    private bool mIsLeaving;

    /// <summary>The last stage of the game.</summary>
    public const int LastStage = 8;

    /// <summary>The points of a play's result: the result times 100 in single precision, rounded to
    /// the nearest whole number, halves to the even neighbour.</summary>
    public static int ToPoints(float playResult)
    {
        var scaled = playResult * 100f;
        return MathUtil.RoundToInt(scaled);
    }

    /// <summary>The points of the play just finished.</summary>
    public int Points => ToPoints(SaveData.PlayResult);

    protected override void Start()
    {
        mStInfo = CommonUtils.getStageInfo(SaveData.PlayStage);
        if (mStInfo is null) Log.Warning($"ResultScene: stage {SaveData.PlayStage} has no definition; the play counts as not cleared.");
        FadeFilter.instance?.FadeIn(Color.Black, 1f);

        mBaseText = Find("BasePoint")?.GetComponent<UIText>();
        mResText = Find("ResultPoint")?.GetComponent<UIText>();
        ShowPoints();

        var points = Points;
        // Back from watching the play just made: show it again, count nothing twice.
        var revisit = ReplaySession.ReturningToResult;
        ReplaySession.ReturningToResult = false;
        // Without a stage definition there is no target to reach.
        var cleared = mStInfo is not null && points >= mStInfo.Point;
        if (cleared)
        {
            AppSound.Play(AppSound.instance?.BGM_Success);
            AppSound.Play(AppSound.instance?.SE_Success);
            Deactivate("Gaan");
            Deactivate("MenuButton_Retry");
            Deactivate("zannen");
            if (!revisit && SaveData.CurrentStage == SaveData.PlayStage && SaveData.CurrentStage < LastStage) SaveData.CurrentStage++;
            else if (SaveData.PlayStage == LastStage) Deactivate("MenuButton_Next");
        }
        else
        {
            AppSound.Play(AppSound.instance?.SE_Fail);
            Deactivate("Hubuki");
            Deactivate("MenuButton_Next");
            Deactivate("clear");
            Find("Gaan")?.GetComponent<Animator>()?.Play("Gaan");
        }

        if (revisit)
        {
            mPlay = ReplayLibrary.Last;
            ShowWatch();
            return;
        }
        SaveData.AddPoints(points);
        // A play started straight from the command line never passed the top menu's load.
        PlayerBests.EnsureLoaded();
        var isBest = PlayerBests.Count(SaveData.PlayStage, points, cleared, Engine.Clock.Now);
        PlayerBests.Save();
        SaveData.savePlayData();
        // The play just made, kept as the last one and, when it is the stage's best, as that too.
        mPlay = PlayRecorder.Current?.TakeFinished();
        if (mPlay is not null)
        {
            ReplayLibrary.Keep(Engine, mPlay, isBest);
            ReplayLibrary.Last = mPlay;
        }
        ShowWatch();
    }

    /// <summary>Without a recording there is nothing to watch: the button stays away (the summary
    /// brings it in with its card otherwise).</summary>
    private void ShowWatch()
    {
        if (mPlay is null) Engine.FindIncludingInactive("MenuButton_Watch")?.SetActive(false);
    }

    /// <summary>The play this screen shows, when it was recorded: what the watch button plays.</summary>
    private Replay? mPlay;

    /// <summary>Whether the play shown can be watched again.</summary>
    public bool CanWatch => mPlay is not null;

    /// <summary>Watch: plays the play just made again, then comes back to this screen. Spends no play.</summary>
    public void OnWatchClick(MenuButton button)
    {
        if (mIsLeaving || mPlay is null) return;
        mIsLeaving = true;
        FadeFilter.instance?.FadeOut(Color.White, 1f);
        Invoke(nameof(WatchJump), MenuKit.SceneJumpDelay);
    }

    /// <summary>The delayed step of Watch: the replay of the play shown, back here afterwards.</summary>
    public void WatchJump()
    {
        AppSound.instance?.BGM_Success?.Stop();
        if (mPlay is not null) ReplaySession.Watch(Engine, mPlay, Scenes.PlayResult);
    }

    protected override void Update()
    {
        if (!isShowingError || !Input.GetMouseButtonDown(0)) return;
        ShowPoints();
        isShowingError = false;
    }

    /// <summary>Next: spends a play and starts the stage after the one played.</summary>
    public void OnNextClick(MenuButton button) => StartPlay(nextStage: true);

    /// <summary>Retry: spends a play and starts the same stage again.</summary>
    public void OnRetryClick(MenuButton button) => StartPlay(nextStage: false);

    /// <summary>Back: to the top menu; no play is spent.</summary>
    public void OnBackClick(MenuButton button)
    {
        if (mIsLeaving) return;
        Leave(Scenes.Title);
    }

    /// <summary>The delayed step of a scene change: loads <see cref="nextSceneName"/> and ends the success music.</summary>
    public void SceneJump()
    {
        Engine.Scenes.Load(nextSceneName);
        AppSound.instance?.BGM_Success?.Stop();
    }

    private void StartPlay(bool nextStage)
    {
        if (mIsLeaving) return;
        if (SaveData.SpendPlay())
        {
            if (nextStage) SaveData.PlayStage++;
            Leave(Scenes.PlayScene);
            return;
        }
        MenuKit.ShowPlayCountError(this);
        isShowingError = true;
        if (mBaseText is not null) mBaseText.Text = "";
        if (mResText is not null) mResText.Text = "";
    }

    private void Leave(string scene)
    {
        mIsLeaving = true;
        FadeFilter.instance?.FadeOut(Color.White, 1f);
        nextSceneName = scene;
        Invoke(nameof(SceneJump), MenuKit.SceneJumpDelay);
    }

    private void ShowPoints()
    {
        if (mBaseText is not null) mBaseText.Text = mStInfo is null ? "/ -" : "/ " + mStInfo.Point.ToString(CultureInfo.InvariantCulture);
        if (mResText is not null) mResText.Text = Points.ToString(CultureInfo.InvariantCulture);
    }

    private void Deactivate(string name) => Find(name)?.SetActive(false);
}
