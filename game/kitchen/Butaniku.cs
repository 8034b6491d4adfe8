using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// One pork cutlet on its way through the kitchen: dropped into the flour, egg and bread-crumb
/// dishes and tapped to coat it at each, then into the oil pot, where it fries up one grade a
/// second. From the pot it is dragged onto the tray, which takes it.
/// </summary>
public class Butaniku : BaseIngredientsController
{
    public enum STATUS
    {
        INIT = 0,
        ON_FLOUR = 1,
        TOPPED_FLOUR = 2,
        ON_EGG = 3,
        TOPPED_EGG = 4,
        ON_PANKO = 5,
        TOPPED_PANKO = 6,
        FRYING = 7,
        ON_PLATE = 8,
    }

    public enum ANIM_TYPE
    {
        IDLE = 0,
        DRAGGING = 1,
        FLOUR_FLIP = 2,
        EGG_FLIP = 3,
        PANKO_FLIP = 4,
        Pukapuka = 5,
    }

    /// <summary>Where the cutlet lies in the flour dish.</summary>
    public Vector2 FlourPosition;

    /// <summary>Where the cutlet lies in the egg dish.</summary>
    public Vector2 EggPosition;

    /// <summary>Where the cutlet lies in the bread-crumb dish.</summary>
    public Vector2 PankoPosition;

    /// <summary>Where the cutlet lies in the oil pot.</summary>
    public Vector2 NabeOilPosition;

    /// <summary>The cutlet's own sprite display; the tray copies what it shows.</summary>
    public SpriteRenderer? Renderer;

    /// <summary>0 until a second of frying; then 1 undercooked, 2 just right, 3 burnt, 4 charred.</summary>
    public int FriedCondition;

    private const float CarryHeight = PlaySceneLayout.CarryHeight;
    private const int CarriedOrder = 10;
    private const int DishOrder = 1;
    private const float PotTilt = 55f;
    private const float SignalSoundScale = 0.3f;

    private RigidBody2D? mBody2d;
    private Vector2 mVelocity;
    // The cutlet has no glide of its own: this stays 0 at the end of every idle frame.
#pragma warning disable CS0414
    private float mDecelerationVector;
#pragma warning restore CS0414
    private Collider2D? mFlourC2D;
    private Collider2D? mEggC2D;
    private Collider2D? mPankoC2D;
    private Collider2D? mOilPotC2D;
    private Animator? mAnimator;
    private ANIM_TYPE mCurrentAnimType = ANIM_TYPE.IDLE;
    private string? mCurrentImg;
    private int mFlouredCnt;
    private int mEggedCnt;
    private int mPankoCnt;
    private int mFriedCnt;

    /// <summary>Where the cutlet is in its course.</summary>
    public STATUS CurrentStatus = STATUS.INIT;

    private bool IsDraggingThis;
    private float mFryTime;
    private int mDefaultOrder;

    private static readonly List<GameObject> s_cutlets = new();

    /// <summary>Frying grades: from this many seconds, this grade and sprite (latest first).</summary>
    private static readonly (float From, float Below, int Grade, string Key)[] FryGrades =
    [
        (4f, 5f, 4, "kurokoge"),
        (3f, 4f, 3, "koge"),
        (2f, 3f, 2, "kanpeki"),
        (1f, 2f, 1, "namayake"),
    ];

    private static readonly Dictionary<string, string> SpriteKeys = new(StringComparer.Ordinal)
    {
        ["flour"] = "Sprites/butaniku_flour",
        ["egg"] = "Sprites/butaniku_egg",
        ["panko"] = "Sprites/butaniku_breadCrumbs",
        ["namayake"] = "Sprites/butaniku_namayake",
        ["kanpeki"] = "Sprites/butaniku_kanpeki",
        ["koge"] = "Sprites/butaniku_koge",
        ["kurokoge"] = "Sprites/butaniku_kurokoge",
        ["tonkatsu"] = "Sprites/butaniku_tonkatsu",
        ["tonkatsu_naname"] = "Sprites/butaniku_tonkatsu_naname",
    };

    /// <summary>Seconds spent frying, not counting time in the hand.</summary>
    internal float FryTime => mFryTime;

    protected override void Awake()
    {
        mBody2d = GetComponent<RigidBody2D>();
        Renderer = GetComponent<SpriteRenderer>();
        mAnimator = GetComponent<Animator>();
        mFlourC2D = Find("flour")?.GetComponent<Collider2D>();
        mEggC2D = Find("egg")?.GetComponent<Collider2D>();
        mPankoC2D = Find("panko")?.GetComponent<Collider2D>();
        mOilPotC2D = Find("nabe_oil")?.GetComponent<Collider2D>();
        if (Renderer is not null) mDefaultOrder = Renderer.SortingOrder;
        // The holder the cutlet came in: an object of its own with nothing else on it.
        if (Transform.Parent?.GameObject is { Components.Count: 0 } holder) mHolder = holder;
    }

    protected override void Start() { }

    // The empty parent the cutlet was made under; it goes when the cutlet goes, wherever the
    // cutlet was carried meanwhile, so no empty roots pile up over a play.
    private GameObject? mHolder;

    protected override void OnDestroy()
    {
        if (mHolder is { IsAlive: true, IsDestroying: false } holder && holder.Components.Count == 0 && HoldsOnlyThis(holder)) Destroy(holder);
        mHolder = null;
    }

    private bool HoldsOnlyThis(GameObject holder)
    {
        var t = holder.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject != GameObject) return false;
        return true;
    }

    protected override void Update()
    {
        if (Time.IsTimeScaleZero) return;
        // A cutlet the tray has just taken leaves at the end of this frame; it has nothing more to do.
        if (GameObject.IsDestroying) return;

        base.Update();

        var w = Input.PointerWorld;

        if (CommonUtils.IsClickedObject(GameObject))
        {
            IsDraggingThis = true;
            SetOrder(CarriedOrder);
            AppSound.PlayGrab();
        }
        else if (!IsDraggingThis && CurrentStatus == STATUS.FRYING)
        {
            mFryTime += Time.DeltaTime;
            for (var i = 0; i < FryGrades.Length; i++)
            {
                var row = FryGrades[i];
                if (mFryTime < row.From || mFryTime >= row.Below || row.Grade == FriedCondition) continue;
                AppSound.PlayOneShot(AppSound.instance?.SE_FRY_SIGNAL, SignalSoundScale);
                changeSprite(row.Key);
                FriedCondition = row.Grade;
                break;
            }
        }

        if (IsMouseDrag) Held(w);
        else if (IsUp) Released();
        else Idle();
    }

    private void Held(Vector2 w)
    {
        var follows = CurrentStatus == STATUS.INIT
            || (IsDraggingThis && CurrentStatus is STATUS.TOPPED_FLOUR or STATUS.TOPPED_EGG or STATUS.TOPPED_PANKO or STATUS.FRYING);
        if (follows)
        {
            Transform.Position = new Vector3(w.X, w.Y + CarryHeight, 0f);
            changeAnimation(ANIM_TYPE.DRAGGING);
            if (CurrentStatus == STATUS.FRYING)
            {
                Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = 0f };
                AppSound.instance?.SE_FRY?.Stop();
            }
            else CommonUtils.ResetRotation(Transform);
        }
        else if (CurrentStatus != STATUS.FRYING) CommonUtils.ResetRotation(Transform);
    }

    private void Released()
    {
        changeAnimation(ANIM_TYPE.IDLE);

        if (Touches(mFlourC2D) && mFlouredCnt == 0
            && !isExistSameStatus(STATUS.ON_FLOUR) && !isExistSameStatus(STATUS.TOPPED_FLOUR))
        {
            mFlouredCnt++;
            CurrentStatus = STATUS.ON_FLOUR;
            Place(FlourPosition);
            SetOrder(DishOrder);
        }
        else if (Touches(mEggC2D) && mFlouredCnt != 0 && mEggedCnt == 0
            && !isExistSameStatus(STATUS.ON_EGG) && !isExistSameStatus(STATUS.TOPPED_EGG))
        {
            mEggedCnt++;
            CurrentStatus = STATUS.ON_EGG;
            Place(EggPosition);
            SetOrder(DishOrder);
        }
        else if (Touches(mPankoC2D) && mEggedCnt != 0 && mPankoCnt == 0
            && !isExistSameStatus(STATUS.ON_PANKO) && !isExistSameStatus(STATUS.TOPPED_PANKO))
        {
            mPankoCnt++;
            CurrentStatus = STATUS.ON_PANKO;
            Place(PankoPosition);
            SetOrder(DishOrder);
        }
        else if (Touches(mOilPotC2D) && mFriedCnt == 0 && mFlouredCnt >= 1 && mEggedCnt >= 1 && mPankoCnt >= 1
            && !isExistSameStatus(STATUS.FRYING))
        {
            mFriedCnt++;
            CurrentStatus = STATUS.FRYING;
            // The parent shrinks first: scaling it afterwards would pull the cutlet off its place in the pot.
            if (Transform.Parent is { } parent) parent.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            Place(NabeOilPosition);
            Tilt();
            changeAnimation(ANIM_TYPE.Pukapuka);
            AppSound.Play(AppSound.instance?.SE_FRY);
        }
        else
        {
            switch (CurrentStatus)
            {
                case STATUS.INIT:
                    Destroy(GameObject);
                    break;
                case STATUS.ON_FLOUR:
                    if (IsDraggingThis) Coat(STATUS.TOPPED_FLOUR, FlourPosition, "flour", ANIM_TYPE.FLOUR_FLIP);
                    break;
                case STATUS.TOPPED_FLOUR:
                    Place(FlourPosition);
                    break;
                case STATUS.ON_EGG:
                    if (IsDraggingThis) Coat(STATUS.TOPPED_EGG, EggPosition, "egg", ANIM_TYPE.EGG_FLIP);
                    break;
                case STATUS.TOPPED_EGG:
                    Place(EggPosition);
                    break;
                case STATUS.ON_PANKO:
                    if (IsDraggingThis) Coat(STATUS.TOPPED_PANKO, PankoPosition, "panko", ANIM_TYPE.PANKO_FLIP);
                    break;
                case STATUS.TOPPED_PANKO:
                    Place(PankoPosition);
                    break;
                case STATUS.FRYING:
                    if (IsDraggingThis)
                    {
                        Place(new Vector2(NabeOilPosition.X, NabeOilPosition.Y + 2f));
                        Tilt();
                        AppSound.Play(AppSound.instance?.SE_FRY);
                        changeAnimation(ANIM_TYPE.Pukapuka);
                    }
                    break;
                case STATUS.ON_PLATE:
                    break;
            }
        }

        IsDraggingThis = false;
        if (CurrentStatus is STATUS.FRYING or STATUS.ON_PLATE) SetOrder(mDefaultOrder);
        if (CurrentStatus != STATUS.FRYING) CommonUtils.ResetRotation(Transform);
    }

    private void Idle()
    {
        if (CurrentStatus == STATUS.FRYING) return;
        changeAnimation(ANIM_TYPE.IDLE);
        // A cutlet at rest never drifts: no glide is left to apply.
        mVelocity = Vector2.Zero;
        if (mBody2d is not null) mBody2d.Velocity = mVelocity;
        mDecelerationVector = 0f;
        CommonUtils.ResetRotation(Transform);
    }

    private void Coat(STATUS status, Vector2 at, string spriteKey, ANIM_TYPE flip)
    {
        CurrentStatus = status;
        Place(at);
        changeSprite(spriteKey);
        // The flips have no animation of their own; only the type is remembered.
        mCurrentAnimType = flip;
        SetOrder(DishOrder);
    }

    private bool Touches(Collider2D? station) => station is not null && mBody2d is not null && mBody2d.IsTouching(station);

    private void Place(Vector2 at) => Transform.Position = new Vector3(at, 0f);

    private void Tilt() => Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = PotTilt };

    private void SetOrder(int order)
    {
        if (Renderer is not null) Renderer.SortingOrder = order;
    }

    /// <summary>Whether any cutlet in play is in <paramref name="status"/>.</summary>
    private bool isExistSameStatus(STATUS status)
    {
        s_cutlets.Clear();
        Engine.FindAllWithTag("Butaniku", s_cutlets);
        var found = false;
        for (var i = 0; i < s_cutlets.Count; i++)
        {
            if (s_cutlets[i].GetComponent<Butaniku>() is { } other && other.CurrentStatus == status) { found = true; break; }
        }
        s_cutlets.Clear();
        return found;
    }

    private void changeAnimation(ANIM_TYPE type)
    {
        if (type == mCurrentAnimType) return;
        var state = type switch
        {
            ANIM_TYPE.Pukapuka => "ButanikuPukapuka",
            ANIM_TYPE.DRAGGING => "ButanikuDragging",
            ANIM_TYPE.IDLE => "ButanikuIdle",
            _ => null,
        };
        if (state is not null) mAnimator?.Play(state, 0, 0f);
        mCurrentAnimType = type;
    }

    private void changeSprite(string? key)
    {
        if (key is null || key == mCurrentImg) return;
        if (!SpriteKeys.TryGetValue(key, out var path)) return;
        var sprite = Resources.LoadSprite(path);
        if (sprite is null || Renderer is null) return;
        Renderer.Sprite = sprite;
        mCurrentImg = key;
    }
}
