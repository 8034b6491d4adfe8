/*
 * Renders each definition to a PNG in parallel, then writes one manifest for them all. The bitmaps
 * stay in memory so that the contact sheets can reuse them, and are disposed last. Draw delegates
 * therefore run at the same time on several threads and must not change shared state.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace CutletDiner.AssetGen.Drawing;

/// <summary>Writes the PNG files, the manifest (sprites.json) and the contact sheets.</summary>
internal static class SpriteWriter
{
    public static void WriteAll(IReadOnlyList<SpriteDef> defs, string assetsDir, string? docsDir)
    {
        // Each task fills only its own slot, so the bitmaps line up with defs without a lock.
        var rendered = new SKBitmap[defs.Count];
        Parallel.For(0, defs.Count, i =>
        {
            var d = defs[i];
            var bmp = d.Render();
            var file = Path.Combine(assetsDir, d.Path.Replace('/', Path.DirectorySeparatorChar) + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var data = bmp.Encode(SKEncodedImageFormat.Png, 100))
            using (var fs = File.Create(file))
                data.SaveTo(fs);
            rendered[i] = bmp;
        });
        File.WriteAllText(Path.Combine(assetsDir, "sprites.json"), Manifest(defs), new UTF8Encoding(false));
        if (docsDir != null)
        {
            ContactSheet.Write(defs, rendered, docsDir);
            AssetDoc.Write(defs, docsDir);
        }
        foreach (var b in rendered) b.Dispose();
    }

    public static string Manifest(IReadOnlyList<SpriteDef> defs)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        // Ordinal order keeps the manifest independent of registration order and culture.
        var sorted = defs.OrderBy(d => d.Path, StringComparer.Ordinal).ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            var d = sorted[i];
            sb.Append(CultureInfo.InvariantCulture, $"  \"{d.Path}\": {{ \"ppu\": {F(d.Ppu)}, \"pivot\": [{F(d.PivotX)}, {F(d.PivotY)}] }}");
            sb.Append(i + 1 < sorted.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Gives at most four decimals and a point as separator: 50 stays "50", 0.25 stays "0.25".
    /// </summary>
    private static string F(float v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
}
