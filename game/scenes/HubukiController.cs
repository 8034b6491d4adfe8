using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The confetti of a cleared stage: every <see cref="WaitTime"/> seconds one piece, drawn from the
/// six templates "Prefabs/Hubuki/hubuki1" to "hubuki6", starts above the top of the screen at one
/// of the 49 places from x -2.4 to 2.4 (0 is twice as likely as any other). Deactivating the
/// object stops it.
/// </summary>
public class HubukiController : Component
{
    /// <summary>Seconds between two pieces.</summary>
    public float WaitTime = 0.06f;

    private float mElapsedTime;

    /// <summary>How many piece templates there are.</summary>
    public const int PieceKinds = 6;

    /// <summary>Height at which the pieces start, above the 5-unit top edge of the view.</summary>
    public const float StartY = 6.5f;

    private static readonly string[] sTemplatePaths = BuildTemplatePaths();

    /// <summary>The template of piece <paramref name="n"/> (1 to 6).</summary>
    public static string TemplatePath(int n) => "Prefabs/Hubuki/hubuki" + n.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildTemplatePaths()
    {
        var paths = new string[PieceKinds + 1];
        for (var n = 1; n <= PieceKinds; n++) paths[n] = TemplatePath(n);
        return paths;
    }

    /// <summary>The pieces of each kind that will be falling at once are made while the screen
    /// loads (see <see cref="PiecesReady"/>), so that the first seconds of confetti make them again
    /// instead of making new ones.</summary>
    protected override void Awake()
    {
        if (GameSettings.ReducedMotion) return;
        var ready = new (GameObject, int)[PieceKinds];
        var kinds = 0;
        for (var n = 1; n <= PieceKinds; n++)
        {
            if (Resources.LoadTemplate(sTemplatePaths[n]) is not { } template) continue;
            var speed = template.GetComponent<Hubuki>()?.Speed ?? 0f;
            ready[kinds++] = (template, PiecesReady(speed, WaitTime));
        }
        Engine.KeepCopiesReady(ready.AsSpan(0, kinds));
    }

    /// <summary>How many pieces of one kind falling at <paramref name="speed"/> to keep ready: those
    /// falling at once on average (one piece of any kind every <paramref name="interval"/> seconds,
    /// each kind as likely, from <see cref="StartY"/> to <see cref="Hubuki.RemoveBelowY"/>) and four
    /// times the spread of that count, so that more are seldom needed.</summary>
    public static int PiecesReady(float speed, float interval)
    {
        if (speed <= 0f || interval <= 0f) return 0;
        var falling = (StartY - Hubuki.RemoveBelowY) / speed / (interval * PieceKinds);
        return (int)MathF.Ceiling(falling + 4f * MathF.Sqrt(falling));
    }

    protected override void Update()
    {
        // Reduced motion: no confetti.
        if (GameSettings.ReducedMotion) return;
        mElapsedTime += Time.DeltaTime;
        if (mElapsedTime < WaitTime) return;
        mElapsedTime = 0f;

        var random = Engine.Random;
        var n = random.Range(1, PieceKinds);
        var path = n >= 1 && n <= PieceKinds ? sTemplatePaths[n] : TemplatePath(n);
        var template = Resources.LoadTemplate(path);
        var x = random.Range(0, 24) * 0.1f;
        if (random.Range(0, 1) == 1) x = -x;
        if (template is null) return;
        Instantiate(template, new Vector3(x, StartY, 0f), Vector3.Zero);
    }
}
