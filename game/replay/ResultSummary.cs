using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The result screen's picture of the play, on a card in the lower part of the score panel:
/// one mark per customer in the order served, each a shape and a letter of its own by grade
/// (S star, A flower, B circle, C diamond, D drop) and a broken heart for a customer who left
/// unserved; under them the play-result bar over the 180 seconds as a line over a soft fill,
/// with the stage's target drawn across. Built from the play's <see cref="PlayLog"/>; with no log
/// (a result screen opened without a play) there is no card and the screen is as it always was.
/// </summary>
public static class ResultSummaryLayout
{
    public const string RootName = "PlaySummary";
    // In front of the falling confetti, behind the action band.
    public const int CardOrder = 30;
    public const int FillOrder = 31;
    public const int TargetOrder = 32;
    public const int LineOrder = 33;
    public const int MarkOrder = 34;

    public static readonly Vector2 CardCentre = new(0f, -2.3f);

    /// <summary>The card's picture: 4.6 × 2.9 units, its chart inset 0.2 units in from the sides
    /// and the bottom and 1.35 units tall.</summary>
    public static readonly Vector2 CardSize = new(884f / MenuKit.PixelsPerUnit, 557f / MenuKit.PixelsPerUnit);

    /// <summary>Where the chart plots, inside the inset: value 0 at the bottom, 1 at the top.</summary>
    public const float ChartLeft = -1.95f;
    public const float ChartRight = 1.95f;
    public static float ChartBottom => CardCentre.Y - CardSize.Y / 2f + 0.32f;
    public static float ChartTop => CardCentre.Y - CardSize.Y / 2f + 1.42f;

    public static readonly Vector2 HeaderAt = new(-2.05f, -1.1f);
    public static readonly Vector2 WatchAt = new(1.45f, -1.12f);
    public const float WatchScale = 0.55f;
    public const float HeaderBox = 2.2f;
    public const float TargetBox = 1.8f;

    /// <summary>The marks' band: between the header and the chart.</summary>
    public const float MarksTop = -1.36f;
    public const float MarksBottom = -2.12f;
    public const float MarksWidth = 4.2f;

    /// <summary>Seconds of play per segment of the line.</summary>
    public const int SecondsPerSegment = 2;
    public const float LineWidth = 0.045f;

    public static void Build(SceneBuilder b, PlayLog log, StageInfo? stage)
    {
        var res = b.Engine.Resources;
        var root = b.Root(RootName);
        var card = SceneBuilder.Child(root, "card");
        card.Transform.Position = new Vector3(CardCentre, 0f);
        card.AddSprite(res, "Sprites/Result/summary_card", CardOrder);

        var header = SceneBuilder.Child(root, "header");
        header.Transform.Position = new Vector3(HeaderAt, 0f);
        header.AddWorldText("", 0.2f, Palette.Ink, MarkOrder, align: TextAlign.Left).Localize("result.summary.customers", HeaderBox);

        BuildMarks(root, res, log.Marks);
        BuildChart(root, res, log.Bar, stage);
        root.AddComponent<ResultSummary>();
    }

    private static void BuildMarks(GameObject root, Resources res, IReadOnlyList<PlayMark> marks)
    {
        var marksRoot = SceneBuilder.Child(root, "marks");
        var n = marks.Count;
        if (n == 0) return;
        var rows = n <= 10 ? 1 : 2;
        var perRow = (n + rows - 1) / rows;
        var step = MathF.Min(0.46f, MarksWidth / perRow);
        var size = MathF.Min(0.44f, step * 0.94f);
        var rowStep = (MarksTop - MarksBottom) / rows;
        for (var i = 0; i < n; i++)
        {
            var row = i / perRow;
            var col = i % perRow;
            var inRow = Math.Min(perRow, n - row * perRow);
            var x = (col - (inRow - 1) / 2f) * step;
            var y = MarksTop - rowStep * (row + 0.5f);
            var mark = SceneBuilder.Child(marksRoot, "mark" + (i + 1).ToString(CultureInfo.InvariantCulture));
            mark.Transform.Position = new Vector3(x, y, 0f);
            var s = size / 0.5f;
            mark.Transform.LocalScale = new Vector3(s, s, 1f);
            mark.AddSprite(res, "Sprites/Result/mark" + marks[i].Grade.ToString(CultureInfo.InvariantCulture), MarkOrder);
        }
    }

    private static float ChartY(float value) => ChartBottom + Math.Clamp(value, 0f, 1f) * (ChartTop - ChartBottom);

    private static float ChartX(float second) => ChartLeft + second / PlayTimeController.PlaySeconds * (ChartRight - ChartLeft);

    private static void BuildChart(GameObject root, Resources res, IReadOnlyList<float> bar, StageInfo? stage)
    {
        var chart = SceneBuilder.Child(root, "chart");
        var gold = Color.FromHex("#E3A23B");
        var segments = (int)PlayTimeController.PlaySeconds / SecondsPerSegment;
        float At(int second) => bar.Count == 0 ? 0f : bar[Math.Clamp(second, 0, bar.Count - 1)];
        for (var i = 0; i < segments; i++)
        {
            var s0 = i * SecondsPerSegment;
            var s1 = s0 + SecondsPerSegment;
            var p0 = new Vector2(ChartX(s0), ChartY(At(s0)));
            var p1 = new Vector2(ChartX(s1), ChartY(At(s1)));

            var fill = SceneBuilder.Child(chart, "fill" + i.ToString(CultureInfo.InvariantCulture));
            var top = (p0.Y + p1.Y) / 2f;
            fill.Transform.Position = new Vector3((p0.X + p1.X) / 2f, (top + ChartBottom) / 2f, 0f);
            var f = fill.AddSprite(res, "Sprites/white", FillOrder);
            f.DrawSize = new Vector2(p1.X - p0.X + 0.002f, MathF.Max(0.001f, top - ChartBottom));
            f.Color = gold.WithAlpha(0.35f);

            var seg = SceneBuilder.Child(chart, "line" + i.ToString(CultureInfo.InvariantCulture));
            var d = p1 - p0;
            seg.Transform.Position = new Vector3((p0 + p1) / 2f, 0f);
            seg.Transform.EulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
            var l = seg.AddSprite(res, "Sprites/white", LineOrder);
            l.DrawSize = new Vector2(d.Length() + LineWidth, LineWidth);
            l.Color = Palette.Ink;
        }

        if (stage is null) return;
        var target = stage.Point / 100f;
        var line = SceneBuilder.Child(chart, "target");
        line.Transform.Position = new Vector3((ChartLeft + ChartRight) / 2f, ChartY(target), 0f);
        var t = line.AddSprite(res, "Sprites/white", TargetOrder);
        t.DrawSize = new Vector2(ChartRight - ChartLeft, 0.03f);
        t.Color = Palette.Vermilion;
        var label = SceneBuilder.Child(chart, "targetLabel");
        // At the start of the play, where the bar is still low: above the line, or below it when
        // the line is near the top.
        var above = target < 0.8f;
        label.Transform.Position = new Vector3(ChartLeft + 0.04f, ChartY(target) + (above ? 0.13f : -0.13f), 0f);
        label.AddWorldText("", 0.15f, Palette.Vermilion, MarkOrder, align: TextAlign.Left)
            .Localize("result.summary.target", TargetBox, stage.Point.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Brings the summary in once the points have been on screen a moment: the card pops up, the
/// marks pop in one after another in the order served, and the line draws itself from the
/// first second to the last.
/// </summary>
public class ResultSummary : Component
{
    /// <summary>Seconds after the screen opens (its fade-in takes one) before the card shows.</summary>
    public float showAfter = 1.6f;
    public float markInterval = 0.05f;
    public float lineSeconds = 0.8f;

    private float mElapsed;
    private readonly List<GameObject> mMarks = new();
    private readonly List<Vector3> mMarkScales = new();
    private readonly List<GameObject> mLine = new();
    private readonly List<GameObject> mStatic = new();
    private bool mDone;
    private bool mWatchShown;

    protected override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (go.Name == "marks")
            {
                foreach (var m in child.Children) { mMarks.Add(m.GameObject); mMarkScales.Add(m.LocalScale); m.GameObject.SetActive(false); }
            }
            else if (go.Name == "chart")
            {
                foreach (var p in child.Children)
                {
                    if (p.GameObject.Name.StartsWith("line", StringComparison.Ordinal) || p.GameObject.Name.StartsWith("fill", StringComparison.Ordinal)) mLine.Add(p.GameObject);
                    else mStatic.Add(p.GameObject);
                    p.GameObject.SetActive(false);
                }
            }
            else
            {
                mStatic.Add(go);
                go.SetActive(false);
            }
        }
    }

    /// <summary>Whether the whole summary is on screen.</summary>
    public bool IsShown => mDone;

    protected override void Update()
    {
        if (mDone) return;
        mElapsed += Time.DeltaTime;
        var t = mElapsed - showAfter;
        if (t < 0f) return;

        // The card and its fixed parts pop up over 0.15 s.
        var pop = Pop(t / 0.15f);
        if (!mWatchShown)
        {
            mWatchShown = true;
            foreach (var go in mStatic) go.SetActive(true);
            if (Find(MenuButton.DefaultReceiverName)?.GetComponent<ResultScene>() is { CanWatch: true })
                Engine.FindIncludingInactive("MenuButton_Watch")?.SetActive(true);
        }
        Transform.LocalScale = new Vector3(0.92f + 0.08f * pop, 0.92f + 0.08f * pop, 1f);
        Transform.Position = new Vector3(0f, ResultSummaryLayout.CardCentre.Y * (1f - (0.92f + 0.08f * pop)), 0f);

        for (var i = 0; i < mMarks.Count; i++)
        {
            var mt = (t - 0.15f - i * markInterval) / 0.14f;
            if (mt < 0f) continue;
            mMarks[i].SetActive(true);
            mMarks[i].Transform.LocalScale = mMarkScales[i] * Pop(mt);
        }
        var shown = (int)MathF.Ceiling(Math.Clamp((t - 0.2f) / lineSeconds, 0f, 1f) * mLine.Count);
        for (var i = 0; i < shown; i++) mLine[i].SetActive(true);

        var last = 0.15f + mMarks.Count * markInterval + 0.14f;
        if (t >= last && t >= 0.2f + lineSeconds && pop >= 1f)
        {
            foreach (var m in mMarks) m.SetActive(true);
            for (var i = 0; i < mMarks.Count; i++) mMarks[i].Transform.LocalScale = mMarkScales[i];
            foreach (var l in mLine) l.SetActive(true);
            Transform.LocalScale = Vector3.One;
            Transform.Position = Vector3.Zero;
            mDone = true;
        }
    }

    /// <summary>0 to 1 with a small overshoot (a pop), held at 1 after the end.</summary>
    private static float Pop(float x)
    {
        if (x >= 1f) return 1f;
        if (x <= 0f) return 0f;
        const float c = 1.7f;
        var u = x - 1f;
        return 1f + (c + 1f) * u * u * u + c * u * u;
    }
}
