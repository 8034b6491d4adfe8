using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// One confetti piece: it flutters ("Move" on its animation controller), falls straight down at
/// <see cref="Speed"/>, turns about the vertical axis by 2 degrees a frame, and is removed once it
/// has fallen below y -4.2, behind the screen's bottom band.
/// </summary>
public class Hubuki : Component
{
    /// <summary>Fall speed in world units per second.</summary>
    public float Speed = 2f;

    private Animator? mAnimator;
    private float mRotateY;

    /// <summary>Below this height the piece is gone.</summary>
    public const float RemoveBelowY = -4.2f;

    /// <summary>The height the piece falls towards.</summary>
    public const float FallToY = -4.4f;

    /// <summary>Degrees the piece turns about the vertical axis each frame.</summary>
    public const float TurnPerFrame = 2f;

    protected override void Awake()
    {
        mAnimator = GetComponent<Animator>();
        mAnimator?.Play("Move");
    }

    protected override void Update()
    {
        var position = Transform.Position;
        if (position.Y < RemoveBelowY) Destroy(GameObject);
        Transform.Position = MathUtil.MoveTowards(position, new Vector3(position.X, FallToY, 0f), Speed * Time.DeltaTime);
        Transform.EulerAngles = new Vector3(0f, mRotateY, 0f);
        mRotateY += TurnPerFrame;
    }
}
