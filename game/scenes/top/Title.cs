using System.Globalization;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>The animated title: loops its frames "Sprites/Title/title1" to "title8" at ten frames a second.</summary>
public class Title : Component
{
    public const int FrameCount = 8;
    public const float FrameSeconds = 0.1f;

    private static readonly string[] s_framePaths = BuildFramePaths();

    private SpriteRenderer? mImage;
    private float mTime;
    private int mCurrentImageIndex = 1;

    protected override void Awake()
    {
        mImage = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        // Reduced motion: the title rests on its first frame.
        if (GameSettings.ReducedMotion)
        {
            if (mCurrentImageIndex != 1 && mImage is not null) mImage.Sprite = Resources.LoadSprite(s_framePaths[0]);
            mCurrentImageIndex = 1;
            return;
        }
        mTime += Time.DeltaTime;
        if (mTime < FrameSeconds) return;
        mTime = 0f;
        if (mImage is not null) mImage.Sprite = Resources.LoadSprite(s_framePaths[mCurrentImageIndex - 1]);
        mCurrentImageIndex = mCurrentImageIndex >= FrameCount ? 1 : mCurrentImageIndex + 1;
    }

    /// <summary>The frames' sprite paths, "Sprites/Title/title1" to "title8".</summary>
    public static string FramePath(int index) => s_framePaths[index - 1];

    private static string[] BuildFramePaths()
    {
        var paths = new string[FrameCount];
        for (var i = 1; i <= FrameCount; i++) paths[i - 1] = string.Create(CultureInfo.InvariantCulture, $"Sprites/Title/title{i}");
        return paths;
    }
}
