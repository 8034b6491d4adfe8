using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The early form of the pork cutlet, kept beside <see cref="Butaniku"/>. Physics pulls it along
/// six units above the held pointer (every early cutlet follows, whatever was pressed); a flicked
/// release throws it and it glides to a stop; a calm release over a dish coats it, each dish once
/// and in any order, and over the oil pot it becomes a finished cutlet at once. It has no course of
/// states, no frying clock and no grades. It runs while the game is paused too.
/// </summary>
public class Butaniku_Backup : BaseIngredientsController
{
    public enum ANIM_TYPE
    {
        IDLE = 0,
        DRAGGING = 1,
        FLIP = 2,
    }

    public const string IdleController = "Animation/butaniku1";
    public const string FlipController = "Animation/butaniku2";

    private const int TraceCapacity = 10;
    private const float CarryHeight = PlaySceneLayout.CarryHeight;
    private const float PullGain = 20f;
    private const float ThrowGain = 90f;

    private static readonly Dictionary<string, string> SpriteKeys = new(StringComparer.Ordinal)
    {
        ["flour"] = "Sprites/butaniku_flour",
        ["egg"] = "Sprites/butaniku_egg",
        ["breadCrumbs"] = "Sprites/butaniku_breadCrumbs",
        ["tonkatsu"] = "Sprites/butaniku_tonkatsu",
        ["koge"] = "Sprites/butaniku_koge",
    };

    private readonly PositionQueue mPastPositions = new(TraceCapacity);
    private RigidBody2D? mBody2d;
    private Vector2 mVelocity;
    private float mDecelerationVector;
    private Collider2D? mFlourC2D;
    private Collider2D? mEggC2D;
    private Collider2D? mBreadCrumbsC2D;
    private Collider2D? mOilPotC2D;
    private Animator? mAnimator;
    private ANIM_TYPE mCurrentAnimType = ANIM_TYPE.IDLE;
    private SpriteRenderer? mRenderer;
    private bool IsAnimatingPosition;
    private int mFlouredCnt;
    private int mEggedCnt;
    private int mBreadCrumbedCnt;
    private int mFriedCnt;

    protected override void Awake()
    {
        mBody2d = GetComponent<RigidBody2D>();
        mAnimator = GetComponent<Animator>();
        mRenderer = GetComponent<SpriteRenderer>();
        mFlourC2D = Find("flourDish")?.GetComponent<Collider2D>();
        mEggC2D = Find("eggDish")?.GetComponent<Collider2D>();
        mBreadCrumbsC2D = Find("breadCrumbsDish")?.GetComponent<Collider2D>();
        mOilPotC2D = Find("oilPot")?.GetComponent<Collider2D>();
    }

    protected override void Start() { }

    protected override void Update()
    {
        base.Update();
        var w = Input.PointerWorld;

        // The flip runs on a controller of its own; once it has played through, the usual one comes back.
        if (IsAnimatingPosition && mAnimator is not null && mAnimator.GetCurrentStateInfo(0).NormalizedTime > 1f)
        {
            IsAnimatingPosition = false;
            ReplaceAnimator(IdleController);
        }

        if (IsDown) mPastPositions.Clear();

        if (IsMouseDrag)
        {
            mPastPositions.Enqueue(w);
            SetVelocity((new Vector2(w.X, w.Y + CarryHeight) - Transform.Position.XY()) * PullGain);
            changeAnimation(ANIM_TYPE.DRAGGING);
        }

        if (IsUp)
        {
            changeAnimation(ANIM_TYPE.IDLE);
            // A trace that holds a flick always holds a point, but an empty one must not be divided by.
            if (IsFlicked() && mPastPositions.Count > 0)
            {
                mVelocity = (w - mPastPositions.Peek()) / mPastPositions.Count;
                SetVelocity(ThrowGain * mVelocity);
            }
            else
            {
                SetVelocity(Vector2.Zero);
                Coat();
            }
        }

        if (!IsDown && !IsMouseDrag && !IsUp)
        {
            changeAnimation(ANIM_TYPE.IDLE);
            Glide();
        }
    }

    /// <summary>The first dish (or the pot) that the cutlet lies on and has not been through yet.</summary>
    private void Coat()
    {
        if (Touches(mFlourC2D) && mFlouredCnt == 0)
        {
            mFlouredCnt = 1;
            changeSprite("flour");
            changeAnimation(ANIM_TYPE.FLIP);
        }
        else if (Touches(mEggC2D) && mEggedCnt == 0)
        {
            mEggedCnt = 1;
            changeSprite("egg");
        }
        else if (Touches(mBreadCrumbsC2D) && mBreadCrumbedCnt == 0)
        {
            mBreadCrumbedCnt = 1;
            changeSprite("breadCrumbs");
        }
        else if (Touches(mOilPotC2D) && mFriedCnt == 0)
        {
            mFriedCnt = 1;
            changeSprite("tonkatsu");
            AppSound.Play(AppSound.instance?.SE_FRY);
        }
    }

    /// <summary>After a throw the glide slows down by a growing step until it stops; at rest it keeps
    /// the body still.</summary>
    private void Glide()
    {
        mDecelerationVector = ThrowGlide.NextDeceleration(mDecelerationVector);
        mVelocity = ThrowGlide.Brake(mVelocity, mDecelerationVector);
        if (mVelocity != Vector2.Zero) mBody2d?.AddForce(mVelocity);
        else
        {
            SetVelocity(Vector2.Zero);
            mDecelerationVector = 0f;
        }
    }


    private void changeAnimation(ANIM_TYPE type)
    {
        if (type == mCurrentAnimType) return;
        switch (type)
        {
            case ANIM_TYPE.FLIP:
                ReplaceAnimator(FlipController);
                mAnimator?.Play("ButanikuFlip", 0, 0f);
                IsAnimatingPosition = true;
                break;
            case ANIM_TYPE.DRAGGING:
                mAnimator?.Play("ButanikuDragging", 0, 0f);
                break;
            case ANIM_TYPE.IDLE:
                mAnimator?.SetTrigger("Idle");
                break;
        }
        mCurrentAnimType = type;
    }

    private void changeSprite(string key)
    {
        if (!SpriteKeys.TryGetValue(key, out var path)) return;
        var sprite = Resources.LoadSprite(path);
        if (sprite is not null && mRenderer is not null) mRenderer.Sprite = sprite;
    }

    /// <summary>Removes the animation controller and puts a fresh one on, using <paramref name="controller"/>.</summary>
    private void ReplaceAnimator(string controller)
    {
        if (mAnimator is not null) Engine.Destroy(mAnimator);
        mAnimator = GameObject.AddComponent<Animator>();
        mAnimator.Controller = Resources.LoadAnimator(controller);
    }

    private void SetVelocity(Vector2 v)
    {
        if (mBody2d is not null) mBody2d.Velocity = v;
    }

    private bool Touches(Collider2D? station) => station is not null && mBody2d is not null && mBody2d.IsTouching(station);
}
