/*
 * Runs one customer's visit as a state machine held in mCurrentStatus. Update polls each frame to
 * walk, take a delivery and rate it, while OnEvent moves on the states that wait for an animation
 * or the gauge. The usual path is WALK_TO_TABLE, WAITING, EATING, EMOTING, EXITING, going back
 * from EMOTING to WAITING until mDeliveredCnt reaches OrderMenuCount; a timeout leads through
 * ANGRY to EXITING. Trays are matched to the customer by table number, and the grade left in
 * EvalResult drives both the reaction and the gain on the result bar.
 */
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// A customer: walks to its table, shows its order, waits while its patience gauge drains, eats
/// what the tray brings, rates it, fills the play-result bar and walks off; a customer whose
/// patience runs out turns angry, costs the play a little and leaves. Driven by the every-frame
/// step and by messages from its patience gauge and its own animations.
/// </summary>
public class Customer : Component
{
    /// <summary>Where the customer is in its visit.</summary>
    public enum STATUS
    {
        WALK_TO_TABLE = 0,
        WAITING = 1,
        /// <summary>
        /// Update does nothing in this state; the message OnEndEat ends it.
        /// </summary>
        EATING = 2,
        EMOTING = 3,
        /// <summary>
        /// Update does nothing here either; OnHeartBreakEnd leads on to EXITING.
        /// </summary>
        ANGRY = 4,
        EXITING = 5,
    }

    /// <summary>The animation last started.</summary>
    public enum ANIM_TYPE
    {
        IDLE = 0,
        WALK = 1,
        EAT = 2,
        EMOTE = 3,
        HEATBREAK = 4,
    }

    /// <summary>
    /// Must equal the TableNumber of the tray meant for this customer, and picks the heart's path
    /// for tables 1 to 4.
    /// </summary>
    public int ReservedTableNumber;
    public Vector2 TablePosition;
    public Vector2 ExitPosition;
    public float WalkSpeed;
    /// <summary>
    /// A one-shot signal raised from outside: this class only clears it, once per dish, and acts on
    /// it only while WAITING.
    /// </summary>
    public bool isFoodDelivered;
    public string OrderMenu = "";
    public int EvalResult;
    public CustomerController.CharType CharacterType;
    /// <summary>
    /// Seconds counted from Awake, not from arrival, so the walk to the table uses up part of them.
    /// </summary>
    public float HideOrderTime = 5f;
    /// <summary>
    /// How many dishes must be eaten before the customer leaves; compared for equality with
    /// mDeliveredCnt.
    /// </summary>
    public int OrderMenuCount = 1;
    /// <summary>
    /// The bar's gain per grade point: at 0.01, a grade of 4 adds 0.04.
    /// </summary>
    public float StageIndex;

    private Animator? mLegAnimator;
    private EmoteText? mEmoteText;
    private ANIM_TYPE mCurrentAnimType = ANIM_TYPE.IDLE;
    /// <summary>
    /// Latches once the bubble is destroyed, so that WAITING stops trying to hide it, also between
    /// later dishes.
    /// </summary>
    private bool isRemovedOrderImg;
    private UISlider? mEvalSlider;
    public STATUS mCurrentStatus = STATUS.WALK_TO_TABLE;
    /// <summary>
    /// Keeps the rating to one run per dish, since EMOTING lasts many frames; cleared when another
    /// dish is due.
    /// </summary>
    private bool isEmoted;
    private Transform? mOrder;
    private SpriteRenderer? mOrderImg;
    private float mInitTime;
    private Animator? mHeartAnimator;
    private GameObject? mArm;
    private Transform? mEatHand;
    private int mDeliveredCnt;

    private SpriteRenderer? mBody;
    // The kitchen tray and one at each table: room made with the customer (made ahead), not at its rating.
    private readonly List<GameObject> mTrays = new(8);

    /// <summary>How much a heart-break takes off the play-result bar.</summary>
    private const float HeartBreakPenalty = 0.05f;

    /// <summary>The grade names, by grade 1 to 5.</summary>
    private static readonly string[] sGradeNames = ["toobad", "bad", "good", "excellent", "marvelous"];

    protected override void Awake()
    {
        mLegAnimator = Transform.Find("ashi")?.GameObject.GetComponent<Animator>();
        mEmoteText = Engine.Find("EmoteText")?.GetComponent<EmoteText>();
        mEvalSlider = PlayResultBar.Find(Engine);
        mOrder = Transform.Find("hukidashi")?.Find("order");
        mOrderImg = mOrder?.GameObject.GetComponent<SpriteRenderer>();
        mHeartAnimator = Transform.Find("HeartAnimation")?.Find("heart")?.GameObject.GetComponent<Animator>();
        mEatHand = Transform.Find("eat_hand");
        mBody = Transform.Find("body")?.GameObject.GetComponent<SpriteRenderer>();
        mInitTime = Time.TimeSinceStart;
        mArm = Transform.Find("arm")?.GameObject;
        mArm?.SetActive(false);
    }

    protected override void Update()
    {
        // A stopped clock freezes walking, deliveries and ratings here; OnEvent makes no such
        // check.
        if (Time.IsTimeScaleZero) return;
        switch (mCurrentStatus)
        {
            case STATUS.WALK_TO_TABLE:
                // An empty sprite means the order is not yet shown, so a successful Order is not
                // repeated on the next frames.
                if (mOrderImg is not null && mOrderImg.Sprite is null) Order();
                Walk2Table();
                break;
            case STATUS.WAITING:
                if (!isRemovedOrderImg) HideOrder(false);
                if (isFoodDelivered)
                {
                    // Food that comes before HideOrderTime is over takes the bubble away at once.
                    if (!isRemovedOrderImg) HideOrder(true);
                    mDeliveredCnt++;
                    // The gauge stays up between dishes and is hidden on the last: with a count of
                    // 3, dishes 1 and 2 leave it and dish 3 hides it. KitchenView takes a shown
                    // gauge as a sign that more is wanted.
                    if (mDeliveredCnt == OrderMenuCount) Transform.Find("Guage")?.GameObject.SetActive(false);
                    mCurrentStatus = STATUS.EATING;
                    AppSound.PlayOneShot(AppSound.instance?.SE_EAT, 0.5f);
                    changeAnimation(ANIM_TYPE.EAT);
                    isFoodDelivered = false;
                }
                break;
            case STATUS.EATING:
                break;
            case STATUS.EMOTING:
                if (!isEmoted)
                {
                    isEmoted = true;
                    // The order matters: Eval reads the tray, Emote needs the grade Eval stored,
                    // and only then may the tray go. Removing it also keeps GetObon from finding a
                    // used tray for the next dish.
                    Eval();
                    Emote();
                    RemoveObon();
                }
                break;
            case STATUS.ANGRY:
                break;
            case STATUS.EXITING:
                Exit();
                break;
        }
    }

    /// <summary>Messages from the animations (through <see cref="CustomerEventHandler"/>) and the patience gauge.</summary>
    public void OnEvent(string message)
    {
        switch (message)
        {
            case "OnEndEat":
                mArm?.SetActive(false);
                mCurrentStatus = STATUS.EMOTING;
                break;
            case "OnEndEmote":
                // The grade was set by Eval when EMOTING began; the bar is paid only now, once for
                // each dish.
                if (mEvalSlider is not null) mEvalSlider.Value += StageIndex * EvalResult;
                PlayLog.Rated(this);
                AppSound.Play(AppSound.instance?.SE_Cash);
                if (mDeliveredCnt != OrderMenuCount)
                {
                    // A delivery signalled during the meal is dropped here, so the next dish needs
                    // a new signal after the return to WAITING.
                    isFoodDelivered = false;
                    isEmoted = false;
                    mCurrentStatus = STATUS.WAITING;
                }
                else mCurrentStatus = STATUS.EXITING;
                break;
            case "OnTimeoutNearing":
                SetBody(Mood.Oko);
                break;
            case "OnTimeout":
                mCurrentStatus = STATUS.ANGRY;
                PlayLog.LeftUnserved(this);
                SetBody(Mood.Gekioko);
                if (Resources.LoadTemplate(CustomerContent.OkoMotionTemplate) is { } oko)
                {
                    var p = Transform.Position;
                    Engine.Instantiate(oko, new Vector3(p.X, p.Y, 0f), Vector3.Zero, Transform);
                }
                AppSound.PlayOneShot(AppSound.instance?.SE_Heartbreak, 1f);
                changeAnimation(ANIM_TYPE.HEATBREAK);
                break;
            case "OnHeartBreakEnd":
                // The penalty is taken only if something is left above zero: 0.12 drops to 0.07,
                // while 0.04 stays 0.04.
                if (mEvalSlider is not null && mEvalSlider.Value - HeartBreakPenalty > 0f) mEvalSlider.Value -= HeartBreakPenalty;
                mCurrentStatus = STATUS.EXITING;
                break;
        }
    }

    /// <summary>"man", "woman", "ojisan" or "boss1": the kind's part of the body sprite paths.</summary>
    public string getCharName() => CharName(CharacterType);

    private static string CharName(CustomerController.CharType type) => type switch
    {
        CustomerController.CharType.Man => "man",
        CustomerController.CharType.Woman => "woman",
        CustomerController.CharType.Ojisan => "ojisan",
        CustomerController.CharType.Boss1 => "boss1",
        _ => "",
    };

    /// <summary>Where the flower of a good rating blooms, relative to the customer.</summary>
    public Vector3 getFlowerPosition() => CharacterType switch
    {
        CustomerController.CharType.Man => new Vector3(-0.35f, 5.3f, 0f),
        CustomerController.CharType.Woman => new Vector3(-0.3f, 5.3f, 0f),
        CustomerController.CharType.Ojisan => new Vector3(-0.42f, 5.3f, 0f),
        CustomerController.CharType.Boss1 => new Vector3(-0.85f, 6.0f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>The body pictures' endings, by <see cref="Mood"/>.</summary>
    private static readonly string[] sMoodEndings = ["_body_smile", "_body_oko", "_body_gekioko"];

    /// <summary>
    /// The values index sMoodEndings, so both must keep the same order.
    /// </summary>
    private enum Mood
    {
        Smile = 0,
        Oko = 1,
        Gekioko = 2,
    }

    /// <summary>"Sprites/Char/" + kind + ending, by kind and mood: made once, not at each change of mood.</summary>
    private static readonly string[][] sBodyPaths = BodyPaths();

    /// <summary>
    /// Runs as a static initializer, and those run in textual order, so sMoodEndings must stay
    /// declared above sBodyPaths. Rows are placed by the kind's number, which requires CharType to
    /// count up from 0 without gaps. Man with Smile gives "Sprites/Char/man_body_smile".
    /// </summary>
    private static string[][] BodyPaths()
    {
        var kinds = Enum.GetValues<CustomerController.CharType>();
        var paths = new string[kinds.Length][];
        foreach (var kind in kinds)
        {
            var name = CharName(kind);
            paths[(int)kind] = Array.ConvertAll(sMoodEndings, ending => "Sprites/Char/" + name + ending);
        }
        return paths;
    }

    private void SetBody(Mood mood)
    {
        if (mBody is null) return;
        mBody.Sprite = Resources.LoadSprite(sBodyPaths[(int)CharacterType][(int)mood]);
    }

    /// <summary>Shows the ordered menu's picture in the bubble.</summary>
    private void Order()
    {
        // KitchenView recognises orders by these same paths, and the boss's big bowl by the one
        // ending in 4, so a renamed picture must be changed in both places. An unknown menu leaves
        // the sprite empty.
        string path;
        switch (OrderMenu)
        {
            case "Teishoku": path = "Sprites/tonkatsu_teishoku"; break;
            case "Katsudon": path = "Sprites/chyawan_kanpeki"; break;
            case "KatsuCurry": path = "Sprites/curry/sara_curry_kanpeki"; break;
            case "Katsudon4": path = "Sprites/chyawan_kanpeki4"; break;
            default: return;
        }
        // Update has checked mOrderImg before calling, and it was found through mOrder, so neither
        // is null here.
        mOrderImg!.Sprite = Resources.LoadSprite(path);
        if (OrderMenu != "Teishoku") mOrder!.LocalScale = new Vector3(0.56f, 0.75f, 1f);
    }

    private void Walk2Table()
    {
        var p = Transform.Position;
        // The exact comparison relies on MoveTowards ending on the target itself rather than near
        // it. Arrival is noticed on the frame after the last step, with WALK still the current
        // animation.
        if (p.X == TablePosition.X && p.Y == TablePosition.Y)
        {
            if (mCurrentAnimType == ANIM_TYPE.WALK)
            {
                changeAnimation(ANIM_TYPE.IDLE);
                mCurrentStatus = STATUS.WAITING;
            }
            return;
        }
        mCurrentStatus = STATUS.WALK_TO_TABLE;
        changeAnimation(ANIM_TYPE.WALK);
        Transform.Position = MathUtil.MoveTowards(p, new Vector3(TablePosition, 0f), WalkSpeed * Time.DeltaTime);
    }

    private void Exit()
    {
        var p = Transform.Position;
        // The customer object lives until it stands exactly on ExitPosition, then destroys itself.
        if (p.X == ExitPosition.X && p.Y == ExitPosition.Y)
        {
            Engine.Destroy(GameObject);
            return;
        }
        changeAnimation(ANIM_TYPE.WALK);
        Transform.Position = MathUtil.MoveTowards(p, new Vector3(ExitPosition, 0f), WalkSpeed * Time.DeltaTime);
    }

    /// <summary>Removes the order bubble, unless forced only once <see cref="HideOrderTime"/> has passed.</summary>
    private void HideOrder(bool isForceDelete)
    {
        if (!isForceDelete && Time.TimeSinceStart - mInitTime < HideOrderTime) return;
        if (Transform.Find("hukidashi") is { } bubble) Engine.Destroy(bubble.GameObject);
        isRemovedOrderImg = true;
    }

    private void changeAnimation(ANIM_TYPE type)
    {
        // Ignoring a repeat lets the walking code call this every frame without restarting the
        // clip. Several dishes still animate, because EAT and EMOTE alternate.
        if (type == mCurrentAnimType) return;
        switch (type)
        {
            case ANIM_TYPE.IDLE:
                mLegAnimator?.Play("Idle", 0, 0f);
                break;
            case ANIM_TYPE.WALK:
                mLegAnimator?.Play("Walk", 0, 0f);
                break;
            case ANIM_TYPE.EAT:
                mArm?.SetActive(true);
                if (mEatHand?.GameObject.GetComponent<SpriteRenderer>() is { } hand) hand.SortingOrder = 3;
                mEatHand?.GameObject.GetComponent<Animator>()?.Play("Eat", 0, 0f);
                break;
            case ANIM_TYPE.EMOTE:
                var heart = ReservedTableNumber switch
                {
                    1 => "HeartMove1",
                    2 => "HeartMove2",
                    3 => "HeartMove3",
                    4 => "HeartMove4",
                    _ => null,
                };
                if (heart is not null) mHeartAnimator?.Play(heart, 0, 0f);
                break;
            case ANIM_TYPE.HEATBREAK:
                mHeartAnimator?.Play("HeartBreak", 0, 0f);
                break;
        }
        mCurrentAnimType = type;
    }

    /// <summary>The delivered tray standing at this customer's table.</summary>
    private GameObject? GetObon()
    {
        // The list is reused between calls, so it is emptied before each search.
        mTrays.Clear();
        Engine.FindAllWithTag("Obon", mTrays);
        for (var i = 0; i < mTrays.Count; i++)
            if (mTrays[i].GetComponent<Obon>() is { } tray && tray.TableNumber == ReservedTableNumber) return mTrays[i];
        return null;
    }

    private void RemoveObon()
    {
        if (GetObon() is { } tray) Engine.Destroy(tray);
    }

    /// <summary>Grades the delivered dish 1 to 5 from its contents, the cutlet's doneness and the
    /// patience left. A menu the customer does not know leaves the grade as it was.</summary>
    private void Eval()
    {
        var tray = GetObon()?.GetComponent<Obon>();
        bool complete;
        switch (OrderMenu)
        {
            case "Teishoku":
                // A null tray fails these patterns, so a missing tray counts as an incomplete dish
                // and gets grade 1.
                complete = tray is { hasKome: true, hasSoup: true, hasCabbage: true, hasSaraKatsu: true };
                break;
            case "Katsudon":
            case "Katsudon4":
                complete = tray is { hasKatsudon: true };
                break;
            case "KatsuCurry":
                complete = tray is { hasKatsuCurry: true };
                break;
            default:
                return;
        }
        if (!complete)
        {
            EvalResult = 1;
            return;
        }

        // A missing gauge counts as no patience, which also costs the point taken below 0.3.
        var patience = Transform.Find("Guage")?.Find("Slider")?.GameObject.GetComponent<UISlider>()?.Value ?? 0f;
        // Condition 2 is the best: patience 0.6 gives 5, 0.4 gives 4, and 0.2 gives 4 less 1, so
        // 3. An unlisted condition at low patience would reach 0, which the final Math.Max lifts
        // to 1.
        var grade = tray!.ButanikuFriedCondition switch
        {
            1 => 3,
            2 => patience > 0.5f ? 5 : 4,
            3 => 3,
            4 => 2,
            _ => 1,
        };
        if (patience < 0.3f) grade--;
        EvalResult = Math.Max(grade, 1);
    }

    /// <summary>Shows the grade: flower for the best two, the body's mood, the bubble's word and the heart.</summary>
    private void Emote()
    {
        if (EvalResult >= 4 && Resources.LoadTemplate(CustomerContent.FlowerTemplate) is { } flowerTemplate)
        {
            var flower = Engine.Instantiate(flowerTemplate, Transform.Position + getFlowerPosition(), Vector3.Zero, Transform);
            if (EvalResult == 5 && flower.GetComponent<FlowerMotion>() is { } motion) motion.isFullBloom = true;
        }
        SetBody(EvalResult >= 3 ? Mood.Smile : Mood.Oko);
        // The range check guards the array index, since EvalResult is still 0 if Eval never graded
        // a dish.
        if (EvalResult >= 1 && EvalResult <= 5 && mEmoteText is not null) mEmoteText.Text = sGradeNames[EvalResult - 1];
        changeAnimation(ANIM_TYPE.EMOTE);
    }
}
