/*
 * Holds the shared colours as fixed values, with helpers that derive lighter, darker, blended and
 * translucent tones from them. Light and Dark both go through Mix, towards white and towards Ink,
 * while A only replaces the alpha. The fields are parsed when the type is initialised, so a
 * malformed hex string makes the whole type fail, not just its own colour. The six-digit strings
 * give opaque colours.
 */
using SkiaSharp;

namespace CutletDiner.AssetGen.Drawing;

/// <summary>The colours of the art bible (shared/ART.md). Every sprite draws from these.</summary>
internal static class P
{
    /// <summary>
    /// Besides being a colour of its own, this is the default for outlines and inner shadows and
    /// the target of Dark, so changing it shifts shaded tones across the sprites.
    /// </summary>
    public static readonly SKColor Ink = SKColor.Parse("#4A2C1A");
    public static readonly SKColor Wood = SKColor.Parse("#C98B52");
    public static readonly SKColor WoodDark = SKColor.Parse("#A8683A");
    public static readonly SKColor WoodShadow = SKColor.Parse("#7A4A28");
    public static readonly SKColor CounterTop = SKColor.Parse("#E8C99A");
    public static readonly SKColor Cream = SKColor.Parse("#FFF4DC");
    public static readonly SKColor Paper = SKColor.Parse("#F6E2BC");
    public static readonly SKColor Indigo = SKColor.Parse("#2F4C7A");
    public static readonly SKColor Vermilion = SKColor.Parse("#D9482B");

    public static readonly SKColor Pork = SKColor.Parse("#F2A7A0");
    public static readonly SKColor Fat = SKColor.Parse("#FBE3DA");
    public static readonly SKColor Flour = SKColor.Parse("#F7F1E3");
    public static readonly SKColor Egg = SKColor.Parse("#F9D25B");
    public static readonly SKColor Crumb = SKColor.Parse("#E9B866");
    public static readonly SKColor Golden = SKColor.Parse("#E3A23B");
    public static readonly SKColor GoldenDeep = SKColor.Parse("#C97A22");
    public static readonly SKColor Burnt = SKColor.Parse("#8A4B1C");
    public static readonly SKColor BurntSpot = SKColor.Parse("#5C2E10");
    /// <summary>
    /// Darker than Ink in all three channels, so Dark moves it up towards Ink: red 43 becomes 49 at
    /// 0.2.
    /// </summary>
    public static readonly SKColor Charred = SKColor.Parse("#2B1A12");
    public static readonly SKColor Smoke = SKColor.Parse("#9A9490");
    /// <summary>
    /// Already pure white, so Light leaves it unchanged and shading shows only through darker
    /// tones.
    /// </summary>
    public static readonly SKColor Rice = SKColor.Parse("#FFFFFF");
    public static readonly SKColor RiceShade = SKColor.Parse("#EDEBE4");
    public static readonly SKColor Cabbage = SKColor.Parse("#B5D96B");
    public static readonly SKColor CabbageDeep = SKColor.Parse("#8CC152");
    public static readonly SKColor Miso = SKColor.Parse("#C98A4B");
    public static readonly SKColor Curry = SKColor.Parse("#B86A1E");
    public static readonly SKColor CurryDark = SKColor.Parse("#8C4A12");

    public static readonly SKColor Happy = SKColor.Parse("#6CC24A");
    public static readonly SKColor Warning = SKColor.Parse("#F2B233");
    public static readonly SKColor Angry = SKColor.Parse("#E0452F");
    public static readonly SKColor Highlight = SKColor.Parse("#FFD24D");

    // A few supporting tones derived from the palette (skin, cloth, ceramics, metal).
    public static readonly SKColor Skin = SKColor.Parse("#FFD9B8");
    public static readonly SKColor SkinShade = SKColor.Parse("#F2BE98");
    public static readonly SKColor Cheek = SKColor.Parse("#F59A8A");
    public static readonly SKColor Hair = SKColor.Parse("#5A3621");
    public static readonly SKColor Grey = SKColor.Parse("#B9B2A8");
    public static readonly SKColor Steel = SKColor.Parse("#A7A9AC");
    public static readonly SKColor SteelDark = SKColor.Parse("#6E7073");
    public static readonly SKColor Oil = SKColor.Parse("#F0C24A");
    public static readonly SKColor Bowl = SKColor.Parse("#3F5E8F");
    public static readonly SKColor Lacquer = SKColor.Parse("#9C2E1F");
    public static readonly SKColor Sky = SKColor.Parse("#BFE3F0");
    public static readonly SKColor Leaf = SKColor.Parse("#7DB35A");
    public static readonly SKColor Pink = SKColor.Parse("#F7A8C0");
    public static readonly SKColor Toobad = SKColor.Parse("#7C8FA8");
    public static readonly SKColor White = SKColors.White;

    /// <summary>
    /// Blends each channel in a straight line, alpha included: t 0 gives a, 1 gives b, and 100 to
    /// 200 at 0.25 gives 125.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Keeps each result between the two inputs, so the casts to byte can't overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
            (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
            (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// White takes on the colour's own alpha, so a translucent colour gets lighter without turning
    /// more opaque.
    /// </summary>
    public static SKColor Light(SKColor c, float t = 0.3f) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    /// <summary>
    /// Mixing towards Ink rather than black keeps shadows brown: white at 0.2 becomes (219, 213,
    /// 209).
    /// </summary>
    public static SKColor Dark(SKColor c, float t = 0.2f) => Mix(c, Ink.WithAlpha(c.Alpha), t);
    /// <summary>
    /// Takes alpha as 0..1 and overwrites the old value instead of multiplying it; 0.35 becomes 89.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Round(Math.Clamp(alpha, 0f, 1f) * 255));
}
