using System.Collections;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The splash's controller. Before its first frame it starts <see cref="LogoWork"/>: fade in from
/// black, show the frying cutlet for a while, fade out to black, hold the black screen, then load
/// the top menu and stop the frying sound. The top menu follows 5.5 seconds after the start.
/// </summary>
public class SplashScene : Component
{
    public const float FadeSeconds = 1f;
    public const float ShowSeconds = 3.5f;
    public const float BlackSeconds = 2f;

    // A wait says only how long; the same two serve every splash.
    private static readonly WaitForSeconds sShow = new(ShowSeconds);
    private static readonly WaitForSeconds sBlack = new(BlackSeconds);

    protected override void Start()
    {
        StartCoroutine(nameof(LogoWork));
    }

    /// <summary>The splash sequence, one step after the other, its waits in game time.</summary>
    public IEnumerator LogoWork()
    {
        FadeFilter.instance?.FadeIn(Color.Black, FadeSeconds);
        yield return sShow;
        FadeFilter.instance?.FadeOut(Color.Black, FadeSeconds);
        yield return sBlack;
        Engine.Scenes.Load(Scenes.Title);
        AppSound.instance?.SE_FRY?.Stop();
    }
}
