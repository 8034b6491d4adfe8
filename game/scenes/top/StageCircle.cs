using System.Globalization;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// One stop of the stage map. An unlocked circle shows its own sprite; the circle of the highest
/// unlocked stage starts selected. A press on the circle selects its stage for the next play,
/// a press on a locked circle shakes it and plays the refusal sound. Every eighth selecting tap
/// on the same circle refills the day's plays.
/// </summary>
public class StageCircle : Component
{
    public enum ANIM_TYPE
    {
        IDLE = 0,
        SELECT = 1,
    }

    public const string TagName = "StageCircle";
    public const string IdleState = "Idle";
    public const string SelectState = "Select";

    /// <summary>State of the parent's animator: a short shake when a locked stage is tapped.</summary>
    public const string UnselectableState = "Unselectable";

    public const string CircleSprite = "Sprites/circle";
    public const string BossCircleSprite = "Sprites/circle_boss";

    /// <summary>Selecting taps on one circle that refill the day's plays.</summary>
    public const int TapsForRefill = 8;

    public int StageNumber;
    public bool IsBoss;

    /// <summary>Selecting taps on this circle since the scene started, counted up to eight.</summary>
    public int mTapCnt;

    private Animator? mAnimator;
    private ANIM_TYPE mCurrentAnimType = ANIM_TYPE.IDLE;

    private static readonly List<Collider2D> s_hits = new();
    private static readonly List<GameObject> s_circles = new();

    public ANIM_TYPE CurrentAnimType => mCurrentAnimType;

    public bool IsLocked => StageNumber > SaveData.CurrentStage;

    protected override void Awake()
    {
        mAnimator = GetComponent<Animator>();
    }

    protected override void Start()
    {
        if (StageNumber == SaveData.CurrentStage)
        {
            changeAnimation(ANIM_TYPE.SELECT);
            updateText();
        }
        if (SaveData.CurrentStage >= StageNumber)
        {
            if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Sprite = Resources.LoadSprite(IsBoss ? BossCircleSprite : CircleSprite);
        }
        else if (GameObject.FindChild("number")?.GetComponent<WorldText>() is { } number)
        {
            // A locked stop keeps the scene's locked picture; its number fades into it.
            number.Color = number.Color with { A = 0.45f };
        }
    }

    /// <summary>Plays the animation state of <paramref name="type"/> unless it is the current one.</summary>
    public void changeAnimation(ANIM_TYPE type)
    {
        if (type == mCurrentAnimType) return;
        mCurrentAnimType = type;
        mAnimator?.Play(type == ANIM_TYPE.SELECT ? SelectState : IdleState);
    }

    /// <summary>Shows this circle's stage and its target in the stage information texts.</summary>
    internal void updateText()
    {
        if (Find("StageNumber")?.GetComponent<LocalizedText>() is { } stage)
            stage.Set("stage.number", StageNumber.ToString(CultureInfo.InvariantCulture));
        if (Find("TargetText")?.GetComponent<LocalizedText>() is { } target && CommonUtils.getStageInfo(StageNumber) is { } info)
            target.Set("stage.target", info.Point.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;

        s_hits.Clear();
        var count = Physics.OverlapPointAll(Input.PointerWorld, s_hits);
        var mine = false;
        var onButton = false;
        for (var i = 0; i < s_hits.Count; i++)
        {
            var go = s_hits[i].GameObject;
            if (go == GameObject) mine = true;
            if (go.Name == MenuButton.FaceName) onButton = true;
        }
        s_hits.Clear();
        // Only the circle and the drag area behind it may be under the press; anything more
        // (an overlay over the map) takes the press, and so does a button.
        if (count > 2 || count == 0 || onButton || !mine) return;
        // A band or panel drawn over the circle takes the press, even where the map shows none of it.
        if (PressCover.IsCovered(GameObject)) return;

        if (IsLocked)
        {
            if (Transform.Parent?.GameObject.GetComponent<Animator>() is { } shake) shake.Play(UnselectableState);
            AppSound.PlayOneShot(AppSound.instance?.SE_Unselectable, 0.6f);
            return;
        }

        SaveData.PlayStage = StageNumber;
        updateText();
        changeAnimation(ANIM_TYPE.SELECT);
        AppSound.PlayOneShot(AppSound.instance?.SE_GRAB, 1f);
        Engine.FindAllWithTag(TagName, s_circles);
        for (var i = 0; i < s_circles.Count; i++)
        {
            if (s_circles[i] == GameObject) continue;
            s_circles[i].GetComponent<StageCircle>()?.changeAnimation(ANIM_TYPE.IDLE);
        }
        s_circles.Clear();

        mTapCnt++;
        if (mTapCnt >= TapsForRefill)
        {
            SaveData.PlayCount = SaveData.PlaysPerDay;
            SaveData.savePlayData();
            TopMenuScene.ShowNumber(Engine, "PlayCountText", SaveData.PlayCount);
            mTapCnt = 0;
        }
    }
}
