using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// A soft panel behind a left-aligned UI text whose rectangle is pivoted at its left middle: it
/// follows the text's position and grows with its lines, so the instruction stays readable over
/// any part of the picture. The size is reckoned from the characters (a full-width character one
/// font size wide, any other about half) and the line count, with a margin all round.
/// Sits before the text on the canvas, so it is drawn under it.
/// </summary>
public class TextBacking : Component
{
    /// <summary>The text to back.</summary>
    public UIText? text;

    /// <summary>Margin around the text, in canvas pixels.</summary>
    public Vector2 margin = new(26f, 16f);

    /// <summary>Height of one line as a share of the font size.</summary>
    public const float LineHeight = 1.0f;

    /// <summary>Width of a character that is not full-width, as a share of the font size.</summary>
    public const float NarrowWidth = 0.5f;

    private UIRect? mRect;

    protected override void Awake()
    {
        mRect = GetComponent<UIRect>();
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (mRect is null || text is null) return;
        var (widest, lines) = Reckon(text.Text);
        var size = text.FontSize;
        mRect.Size = new Vector2(widest * size + 2f * margin.X, lines * size * LineHeight + 2f * margin.Y);
        var at = text.Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(at.X - margin.X, at.Y, 0f);
    }

    /// <summary>The widest line in font sizes and the number of lines.</summary>
    internal static (float Widest, int Lines) Reckon(string words)
    {
        var widest = 0f;
        var line = 0f;
        var lines = 1;
        foreach (var ch in words)
        {
            if (ch == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += IsFullWidth(ch) ? 1f : NarrowWidth;
        }
        return (MathF.Max(widest, line), lines);
    }

    private static bool IsFullWidth(char ch) => ch >= '\u2E80' || ch == '\u30FB';
}
