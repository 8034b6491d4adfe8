using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The controller of the top menu, on the object "MenuScript". When created it loads the play
/// record, picks the highest unlocked stage, refills the day's plays on a new day and shows the
/// plays left and the lifetime points; before its first frame it fades in, starts the top music
/// and, on the very first launch, opens the welcome menu. Its handlers serve the menu buttons.
/// </summary>
public class TopMenuScene : Component
{
    public const string FirstMenuTemplate = "Prefabs/FirstMenu";
    public const string TopMenuTemplate = "Prefabs/TopMenu";
    public const string FirstMenuName = "FirstMenu(Clone)";
    public const string TopMenuName = "TopMenu(Clone)";

    public string nextSceneName = "";

    // Set once a fade-out toward another scene has begun: further presses of Play, Ranking or
    // Tutorial are ignored, so a second press in the same fade cannot spend a second play.
    private bool mIsLeaving;

    /// <summary>Whether the scene has begun to leave for <see cref="nextSceneName"/>.</summary>
    public bool IsLeaving => mIsLeaving;

    // Runs before any object of the scene has its first frame, so the stage circles see the
    // loaded values in their own first step.
    protected override void Awake()
    {
        SaveData.loadPlayData();
        PlayerBests.Load();
        SaveData.PlayStage = SaveData.CurrentStage;
        if (SaveData.CheckDay()) SaveData.savePlayData();
        ShowNumber(Engine, "PlayCountText", SaveData.PlayCount);
        ShowNumber(Engine, "EvalText", SaveData.Evaluation);
    }

    protected override void Start()
    {
        Engine.RequestMemoryReclaim();
        FadeFilter.instance?.FadeIn(Color.Black, 1f);
        AppSound.Play(AppSound.instance?.BGM_Top);
        if (SaveData.IsFirstLaunch == 1)
        {
            if (Resources.LoadTemplate(FirstMenuTemplate) is { } menu) Instantiate(menu, new Vector3(0f, 1f, 0f), Vector3.Zero);
            SaveData.IsFirstLaunch = -1;
            SaveData.savePlayData();
        }
    }

    /// <summary>Writes a number in decimal into the UI text on the object of that name, if there is one.</summary>
    internal static void ShowNumber(Engine engine, string objectName, int value)
    {
        if (engine.Find(objectName)?.GetComponent<UIText>() is { } text) text.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPlayClick(MenuButton button)
    {
        if (mIsLeaving) return;
        if (SaveData.SpendPlay())
        {
            LeaveFor(Scenes.PlayScene, Color.White, 1f);
            return;
        }
        MenuKit.ShowPlayCountError(this);
    }

    public void OnMenuClick(MenuButton button)
    {
        if (Find(TopMenuName) is not null) return;
        if (Resources.LoadTemplate(TopMenuTemplate) is not { } menu) return;
        menu.Transform.LocalScale = Vector3.One;
        Instantiate(menu, new Vector3(0f, 1f, 0f), Vector3.Zero);
        AppSound.instance?.BGM_Top?.Pause();
    }

    public void OnRestartClick(MenuButton button)
    {
        if (Find(TopMenuName) is { } menu) Destroy(menu);
        AppSound.instance?.BGM_Top?.UnPause();
    }

    /// <summary>The menu overlay's practice button: the practice kitchen, which spends no play.</summary>
    public void OnPracticeClick(MenuButton button)
    {
        if (mIsLeaving) return;
        LeaveFor(PracticeLayout.SceneName, Color.White, 1f);
    }

    /// <summary>The menu overlay's settings button: the settings panel over the overlay.</summary>
    public void OnSettingsClick(MenuButton button) => SettingsPanel.Open(this, SettingsLayout.TopMenuCentre);

    public void OnRankingClick(MenuButton button)
    {
        if (mIsLeaving) return;
        LeaveFor(Scenes.Ranking, Color.Black, 0.5f);
    }

    public void OnTutorialClick(MenuButton button)
    {
        if (mIsLeaving) return;
        AppSound.instance?.BGM_Top?.Stop();
        LeaveFor(Scenes.Tutorial, Color.Black, 0.5f);
    }

    public void OnSkipTutorial(MenuButton button)
    {
        if (Find(FirstMenuName) is { } menu) Destroy(menu);
    }

    public void OnStopClick(MenuButton button)
    {
        Engine.RunInBackground = false;
        Engine.Quit();
    }

    private void LeaveFor(string scene, Color fade, float fadeSeconds)
    {
        mIsLeaving = true;
        FadeFilter.instance?.FadeOut(fade, fadeSeconds);
        nextSceneName = scene;
        Invoke(nameof(SceneJump), MenuKit.SceneJumpDelay);
    }

    /// <summary>The delayed step of a scene change: stops the top music and loads the next scene.</summary>
    public void SceneJump()
    {
        AppSound.instance?.BGM_Top?.Stop();
        Engine.Scenes.Load(nextSceneName);
    }
}
