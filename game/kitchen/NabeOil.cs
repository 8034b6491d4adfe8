using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>The oil pot's looks: it bubbles and glows at the bottom while a frying cutlet lies in
/// it, and is calm otherwise. Frying itself is timed by the cutlet.</summary>
public class NabeOil : Component
{
    public enum ANIM_TYPE
    {
        IDLE = 0,
        Bukubuku = 1,
    }

    private RigidBody2D? mBody2d;
    private Animator? mAnimator;
    private SpriteRenderer? mNabeBottomRendere;
    private ANIM_TYPE mCurrentAnimType = ANIM_TYPE.IDLE;

    protected override void Awake()
    {
        mBody2d = GetComponent<RigidBody2D>();
        mAnimator = Find("nabe_oil_bukubuku")?.GetComponent<Animator>();
        mNabeBottomRendere = Find("nabe_oil_bottom")?.GetComponent<SpriteRenderer>();
    }

    // Runs while the game is paused too, so a paused pot keeps its look.
    protected override void Update()
    {
        var cutletObject = Find("butaniku");
        var cutlet = cutletObject?.GetComponent<Butaniku>();
        if (cutlet is not null && cutlet.CurrentStatus == Butaniku.STATUS.FRYING
            && mBody2d is not null && mBody2d.IsTouching(cutletObject!.GetComponent<Collider2D>()))
        {
            changeAnimation(ANIM_TYPE.Bukubuku);
            if (mNabeBottomRendere is not null) mNabeBottomRendere.Sprite = Resources.LoadSprite("Sprites/nabe_oil_bottom");
        }
        else idle();
    }

    private void idle()
    {
        changeAnimation(ANIM_TYPE.IDLE);
        if (mNabeBottomRendere is not null) mNabeBottomRendere.Sprite = null;
    }

    private void changeAnimation(ANIM_TYPE type)
    {
        if (type == mCurrentAnimType) return;
        if (type == ANIM_TYPE.Bukubuku) mAnimator?.SetTrigger("Bukubuku");
        else mAnimator?.SetTrigger("Idle");
        mCurrentAnimType = type;
    }
}
