using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The play scene's own menu: it starts the play music, pauses the play behind an overlay
/// (time scale 0), resumes it, or abandons the play for the top menu. It sits on "MenuScript",
/// where the pause button and the overlay's buttons send their messages.
/// </summary>
public class PlayMenuScene : Component
{
    /// <summary>The template of the pause overlay.</summary>
    public const string PlayMenuTemplate = "Prefabs/PlayMenu";

    /// <summary>The name of the open pause overlay.</summary>
    public const string PlayMenuName = "PlayMenu(Clone)";

    public string nextSceneName = "";

    private Action<bool>? mOnFocus;

    protected override void Start()
    {
        Engine.RequestMemoryReclaim();
        AppSound.Play(AppSound.instance?.BGM_PlayGame);
        mOnFocus = OnFocusChanged;
        Engine.FocusChanged += mOnFocus;
    }

    protected override void OnDestroy()
    {
        if (mOnFocus is not null) Engine.FocusChanged -= mOnFocus;
    }

    /// <summary>
    /// A player who leaves the window in the middle of a play comes back to it paused, as the pause
    /// button leaves it: the overlay opens the moment the focus goes. Not once the time is up, while
    /// leaving, or while a recorded play is being watched.
    /// </summary>
    private void OnFocusChanged(bool focused)
    {
        if (focused || ReplaySession.IsWatching) return;
        PauseForLostFocus();
    }

    /// <summary>The pause of a lost focus; a replay calls it where its recording lost the focus.</summary>
    public void PauseForLostFocus()
    {
        if (nextSceneName.Length > 0) return;
        if (Engine.FindComponent<PlayTimeController>() is { IsOver: true }) return;
        if (Find(PlayMenuName) is null) Log.Info("PlayMenu: the window lost the focus; the play is paused.");
        Pause();
    }

    /// <summary>The pause button: freezes the play and opens the overlay, unless it is open already.</summary>
    public void OnMenuClick(MenuButton button) => Pause();

    /// <summary>Freezes the play and opens the overlay, unless it is open already.</summary>
    public void Pause()
    {
        if (Find(PlayMenuName) is not null) return;
        Time.TimeScale = 0f;
        if (Resources.LoadTemplate(PlayMenuTemplate) is { } template) Instantiate(template, Vector3.Zero, Vector3.Zero);
        AppSound.instance?.BGM_PlayGame?.Pause();
    }

    /// <summary>Resume: closes the overlay and lets the play go on, music included.</summary>
    public void OnRestartClick(MenuButton button)
    {
        Time.TimeScale = 1f;
        if (Find(PlayMenuName) is { } overlay) Destroy(overlay);
        AppSound.instance?.BGM_PlayGame?.UnPause();
    }

    /// <summary>The pause overlay's settings button: the settings panel over the overlay, the play still paused.</summary>
    public void OnSettingsClick(MenuButton button) =>
        SettingsPanel.Open(this, PlaySceneLayout.CameraPosition, PlaySceneLayout.MenuPictureScale);

    /// <summary>Stop: leaves the play for the top menu. The play spent on it is not given back.</summary>
    public void OnStopClick(MenuButton button)
    {
        AppSound.instance?.SE_FRY?.Stop();
        FadeFilter.instance?.FadeOut(Color.White, 1f);
        nextSceneName = Scenes.Title;
        // Back to normal time first, so that the fade and the delay run.
        Time.TimeScale = 1f;
        Invoke(nameof(SceneJump), MenuKit.SceneJumpDelay);
    }

    /// <summary>The delayed step of leaving: loads the next scene and ends the play music.</summary>
    public void SceneJump()
    {
        Engine.Scenes.Load(nextSceneName);
        AppSound.instance?.BGM_PlayGame?.Stop();
    }
}
