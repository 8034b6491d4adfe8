using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The tutorial's controller: twelve pages turned by a press anywhere on the screen, and a pointing
/// hand that slides again and again along the motion of each page, carrying that step's item. The
/// scene as loaded is page 1; a press on page 12 goes back to the top menu at once, without a fade.
/// </summary>
public class Tutorial : Component
{
    /// <summary>The last page; a press on it leaves the tutorial.</summary>
    public const int LastPage = 12;

    private int mCurrentPage = 1;
    private UIText? mText;
    private UIRect? mTextRect;
    private UIText? mPageText;
    private SpriteRenderer? mBackRenderer;
    private GameObject? mCircle;
    private GameObject? mHand;
    private GameObject? mHandObj;
    private SpriteRenderer? mHandRenderer;
    private SpriteRenderer? mHandObjRenderer;
    private bool isEnableHand;
    private Vector2 mHandInitPos;
    private Vector2 mHandTargetPos;
    private float mHandSpeed = 3f;

    protected override void Awake()
    {
        var text = Find("Text");
        mText = text?.GetComponent<UIText>();
        mTextRect = text?.GetComponent<UIRect>();
        mPageText = Find("Page")?.GetComponent<UIText>();
        mBackRenderer = Find("BackImage")?.GetComponent<SpriteRenderer>();
        mCircle = Find("Circle");
        mHand = Find("Hand");
        mHandRenderer = mHand?.GetComponent<SpriteRenderer>();
        mHandObj = Find("object");
        mHandObjRenderer = mHandObj?.GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        AppSound.Play(AppSound.instance?.BGM_Top);
    }

    protected override void Update()
    {
        if (WasPressed())
        {
            TurnPage();
            return;
        }
        if (isEnableHand) MoveHand();
    }

    /// <summary>A press of the primary pointer in this frame: the mouse button going down, or a touch beginning.</summary>
    private bool WasPressed() =>
        Input.GetMouseButtonDown(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began);

    private void TurnPage()
    {
        AppSound.PlayOneShot(AppSound.instance?.SE_GRAB, 1f);
        var shown = mCurrentPage;
        mCurrentPage = shown + 1;
        if (shown is >= 1 and < LastPage) SetUp(TutorialPages.Get(mCurrentPage));
        else if (shown == LastPage)
        {
            AppSound.instance?.BGM_Top?.Stop();
            Engine.Scenes.Load(Scenes.Title);
        }
        if (mCurrentPage <= LastPage && mPageText is not null)
            mPageText.Text = mCurrentPage.ToString(CultureInfo.InvariantCulture) + "/" + LastPage.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Slides the hand toward the end of its path; once there for a frame, it jumps back to the start.</summary>
    private void MoveHand()
    {
        if (mHand is null) return;
        var t = mHand.Transform;
        var p = t.Position;
        if (p.X == mHandTargetPos.X && p.Y == mHandTargetPos.Y)
            t.Position = new Vector3(mHandInitPos, 0f);
        else
            t.Position = MathUtil.MoveTowards(p, new Vector3(mHandTargetPos, 0f), mHandSpeed * Time.DeltaTime);
    }

    /// <summary>Lays out a page; whatever the page leaves unsaid stays as the page before left it.</summary>
    private void SetUp(TutorialPage page)
    {
        if (page.TextPosition is { } textAt && mTextRect is not null)
            mTextRect.Transform.LocalPosition = new Vector3(textAt, 0f);
        if (page.Text is { } key && mText?.GetComponent<LocalizedText>() is { } words) words.Set(key);
        if (page.Background is { } back && mBackRenderer is not null)
        {
            // The backgrounds show the kitchen's labelled pieces, so they come in each language.
            mBackRenderer.Sprite = Resources.LoadSprite(Texts.SpritePath(back));
            if (mBackRenderer.GetComponent<LocalizedSprite>() is { } localized) localized.path = back;
        }

        if (page.Ring is { } ring && mCircle is not null)
        {
            var t = mCircle.Transform;
            t.LocalScale = new Vector3(ring.Scale, 1f);
            t.Position = new Vector3(ring.Position, 0f);
            if (ring.Angle is { } angle) t.EulerAngles = t.EulerAngles with { Z = angle };
        }

        if (page.HandSpeed is { } speed) mHandSpeed = speed;
        if (page.Path is { } path && mHand is not null)
        {
            mHandInitPos = path.Start;
            mHandTargetPos = path.End;
            if (page.HandAngle is { } handAngle) mHand.Transform.EulerAngles = mHand.Transform.EulerAngles with { Z = handAngle };
            mHand.Transform.Position = new Vector3(path.Start, 0f);
        }

        if (mHandObj is not null)
        {
            if (page.ItemScale is { } scale) mHandObj.Transform.LocalScale = new Vector3(scale, 1f);
            if (page.ItemShift is { } shift) mHandObj.Transform.Position += new Vector3(0f, shift, 0f);
        }

        foreach (var change in page.Sprites) Show(change.Target, change.Path);
        if (page.EnableHand is { } enable) isEnableHand = enable;
    }

    private void Show(TutorialSprite target, string? path)
    {
        var renderer = target switch
        {
            TutorialSprite.Item => mHandObjRenderer,
            TutorialSprite.Hand => mHandRenderer,
            _ => Find(TutorialPages.SetMealObject)?.GetComponent<SpriteRenderer>(),
        };
        if (renderer is null) return;
        renderer.Sprite = path is null ? null : Resources.LoadSprite(path);
    }
}
