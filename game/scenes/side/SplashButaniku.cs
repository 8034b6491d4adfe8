using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The splash's cutlet. It hangs still for a moment, then drops in a straight line onto the oil of
/// the pot and stops there; on the next frame the oil starts bubbling, the cutlet starts floating
/// and the frying sound starts. Whether it has arrived is judged by its height alone.
/// </summary>
public class SplashButaniku : Component
{
    /// <summary>Seconds the cutlet hangs before it drops.</summary>
    public const float WaitSeconds = 0.8f;

    /// <summary>The object whose animation bubbles the oil, and that animation's state.</summary>
    public const string BubblesObjectName = "Bukubuku";
    public const string BubblesState = "Bukubuku";

    /// <summary>The cutlet's own floating animation state.</summary>
    public const string FloatState = "ButanikuPukapuka";

    private Vector2 mTargetPos = new(0f, 1f);
    private float mSpeed = 3.5f;
    private bool isSetOilAnim;
    private float mTime;

    protected override void Update()
    {
        mTime += Time.DeltaTime;
        if (mTime < WaitSeconds || isSetOilAnim) return;

        var position = Transform.Position;
        if (position.Y != mTargetPos.Y)
        {
            Transform.Position = MathUtil.MoveTowards(position, new Vector3(mTargetPos, 0f), mSpeed * Time.DeltaTime);
            return;
        }

        Find(BubblesObjectName)?.GetComponent<Animator>()?.Play(BubblesState);
        GetComponent<Animator>()?.Play(FloatState);
        AppSound.Play(AppSound.instance?.SE_FRY);
        AppSound.PlayOneShot(AppSound.instance?.SE_FRY_SIGNAL, 0.3f);
        isSetOilAnim = true;
    }
}
