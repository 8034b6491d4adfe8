using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The play's clock: counts 180 seconds down on screen, sounds the time-up, shows the finish
/// label, hands the play-result bar's value over in <see cref="SaveData.PlayResult"/> and, a
/// little after the end, stops the play's music and frying and loads the result scene.
/// </summary>
public class PlayTimeController : Component
{
    private UIText? mTimeText;
    private float mElapsedTime;

    /// <summary>Length of a play in seconds.</summary>
    public const float PlaySeconds = 180f;

    /// <summary>The play's time has run out (the finish label shows from here on).</summary>
    public bool IsOver => MathUtil.RoundToInt(PlaySeconds - mElapsedTime) <= 0;

    private string? mShownText;
    private int mShownSeconds = int.MinValue;
    private int mLoggedRemaining = int.MinValue;

    protected override void Awake()
    {
        mTimeText = Engine.Find("RemainingTimeText")?.GetComponent<UIText>();
    }

    protected override void Update()
    {
        if (Time.IsTimeScaleZero) return;
        mElapsedTime += Time.DeltaTime;
        var remaining = MathUtil.RoundToInt(PlaySeconds - mElapsedTime);
        if (remaining >= 0 && mTimeText is not null) mTimeText.Text = SecondsText(remaining);
        if (remaining != mLoggedRemaining && remaining >= 0)
        {
            // The play's summary: the bar at each second of the play.
            mLoggedRemaining = remaining;
            if (PlayResultBar.Find(Engine) is { } logged) PlayLog.BarAt((int)PlaySeconds - remaining, logged.Value);
        }

        switch (remaining)
        {
            case 0:
                if (PlayResultBar.Find(Engine) is { } bar) SaveData.PlayResult = bar.Value;
                ReplaySession.ReachedEnd(SaveData.PlayResult);
                if (Engine.Find("FinishLabel") is { } label)
                {
                    label.FindChild("blackBack")?.SetActive(true);
                    label.FindChild("text")?.SetActive(true);
                }
                break;
            case 1:
                AppSound.Play(AppSound.instance?.SE_Timeup);
                break;
            case -2:
                AppSound.instance?.BGM_PlayGame?.Stop();
                AppSound.instance?.SE_FRY?.Stop();
                // A replay shows its own end instead of scoring the play again.
                if (!ReplaySession.IsWatching) Engine.Scenes.Load(Scenes.PlayResult);
                break;
        }
    }

    /// <summary>The texts of a play's seconds, made once, so that the clock's tick makes no new string.</summary>
    private static readonly string[] sSecondsTexts = BuildSecondsTexts(600);

    private static string[] BuildSecondsTexts(int count)
    {
        var texts = new string[count + 1];
        for (var i = 0; i <= count; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    // The text changes once a second; keep it rather than format a new one every frame.
    private string SecondsText(int seconds)
    {
        if (seconds != mShownSeconds || mShownText is null)
        {
            mShownSeconds = seconds;
            mShownText = seconds < sSecondsTexts.Length ? sSecondsTexts[seconds] : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return mShownText;
    }
}
