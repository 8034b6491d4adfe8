using System.Globalization;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>The animated title: loops its frames "Sprites/Title/title1" to "title8" at ten frames a second.</summary>
public class Title : Component
{
    public const string FramePrefix = "Sprites/Title/title";
    public const int FrameCount = 8;
    public const float FrameSeconds = 0.1f;

    private SpriteRenderer? mImage;
    private float mTime;
    private int mCurrentImageIndex = 1;

    protected override void Awake()
    {
        mImage = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        mTime += Time.DeltaTime;
        if (mTime < FrameSeconds) return;
        mTime = 0f;
        if (mImage is not null) mImage.Sprite = Resources.LoadSprite(FramePrefix + mCurrentImageIndex.ToString(CultureInfo.InvariantCulture));
        mCurrentImageIndex = mCurrentImageIndex >= FrameCount ? 1 : mCurrentImageIndex + 1;
    }
}
