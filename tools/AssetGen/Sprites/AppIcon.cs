using System.Buffers.Binary;
using SkiaSharp;
using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>
/// The game's icon: a golden sliced cutlet on a round vermilion badge with a cream ring, drawn
/// at each size it is shown (small sizes get a thicker ring and no slice marks lost to blur).
/// Written as icon.png (256 px, for desktop shortcuts), Icon.bmp (the window's icon, which SDL
/// reads from the program) and Icon.ico (the Windows program's icon, 16 to 256 px).
/// </summary>
internal static class AppIcon
{
    private static readonly int[] s_icoSizes = [16, 24, 32, 48, 64, 128, 256];
    private const int WindowIconSize = 128;

    public static int Write(string iconDir)
    {
        Directory.CreateDirectory(iconDir);
        using (var png = Render(256))
        using (var data = png.Encode(SKEncodedImageFormat.Png, 100))
            File.WriteAllBytes(Path.Combine(iconDir, "icon.png"), data.ToArray());
        using (var bmp = Render(WindowIconSize))
            File.WriteAllBytes(Path.Combine(iconDir, "Icon.bmp"), Bmp(bmp));
        File.WriteAllBytes(Path.Combine(iconDir, "Icon.ico"), Ico());
        return 3;
    }

    /// <summary>The icon at <paramref name="size"/> pixels square, unpremultiplied RGBA.</summary>
    public static SKBitmap Render(int size)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        var s = size / 256f;
        canvas.Scale(s);
        Draw(canvas, size);
        canvas.Flush();
        return bmp;
    }

    /// <summary>Drawn on a 256 × 256 canvas.</summary>
    private static void Draw(SKCanvas c, int shownSize)
    {
        var small = shownSize <= 32;
        const float cx = 128, cy = 128;
        using (var badge = new SKPath())
        {
            badge.AddCircle(cx, cy + 4, 118);
            Ink.Shadow(c, badge, 8, 0.25f);
        }
        using (var ring = new SKPath())
        {
            ring.AddCircle(cx, cy, 120);
            Ink.Flat(c, ring, P.Cream);
            Ink.Outline(c, ring, small ? 14 : 8);
        }
        using (var face = new SKPath())
        {
            face.AddCircle(cx, cy, small ? 96 : 104);
            Ink.Radial(c, face, P.Light(P.Vermilion, 0.18f), P.Dark(P.Vermilion, 0.12f));
            Ink.Outline(c, face, small ? 8 : 5, P.Dark(P.Vermilion, 0.35f));
        }
        // The cutlet, as the kitchen draws it (170 × 120), turned a little and filling the badge.
        c.Save();
        c.Translate(cx, cy + 6);
        c.RotateDegrees(-12);
        var k = small ? 1.3f : 1.18f;
        c.Scale(k);
        c.Translate(-Food.CutW / 2f, -Food.CutH / 2f - 6);
        Food.Cutlet(c, small ? Katsu.Kanpeki : Katsu.Tonkatsu);
        c.Restore();
        if (!small) Ink.Gloss(c, 78, 66, 30, 14, 0.45f);
    }

    /// <summary>A 32-bit BMP with an alpha channel (BITMAPV4 header, rows bottom-up).</summary>
    private static byte[] Bmp(SKBitmap bmp)
    {
        const int fileHeader = 14, infoHeader = 108;
        var w = bmp.Width;
        var h = bmp.Height;
        var pixels = w * h * 4;
        var data = new byte[fileHeader + infoHeader + pixels];
        var span = data.AsSpan();
        span[0] = (byte)'B';
        span[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(span[2..], data.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span[10..], fileHeader + infoHeader);
        var info = span[fileHeader..];
        BinaryPrimitives.WriteInt32LittleEndian(info, infoHeader);
        BinaryPrimitives.WriteInt32LittleEndian(info[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(info[8..], h);
        BinaryPrimitives.WriteInt16LittleEndian(info[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(info[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(info[16..], 3); // BI_BITFIELDS
        BinaryPrimitives.WriteInt32LittleEndian(info[20..], pixels);
        BinaryPrimitives.WriteInt32LittleEndian(info[24..], 2835);
        BinaryPrimitives.WriteInt32LittleEndian(info[28..], 2835);
        BinaryPrimitives.WriteUInt32LittleEndian(info[40..], 0x00FF0000); // red
        BinaryPrimitives.WriteUInt32LittleEndian(info[44..], 0x0000FF00); // green
        BinaryPrimitives.WriteUInt32LittleEndian(info[48..], 0x000000FF); // blue
        BinaryPrimitives.WriteUInt32LittleEndian(info[52..], 0xFF000000); // alpha
        BinaryPrimitives.WriteUInt32LittleEndian(info[56..], 0x73524742); // "sRGB"
        var o = fileHeader + infoHeader;
        for (var y = h - 1; y >= 0; y--)
            for (var x = 0; x < w; x++)
            {
                var p = bmp.GetPixel(x, y);
                data[o++] = p.Blue;
                data[o++] = p.Green;
                data[o++] = p.Red;
                data[o++] = p.Alpha;
            }
        return data;
    }

    /// <summary>An ICO of PNG-compressed images, one per size.</summary>
    private static byte[] Ico()
    {
        var images = new List<byte[]>();
        foreach (var size in s_icoSizes)
        {
            using var bmp = Render(size);
            using var png = bmp.Encode(SKEncodedImageFormat.Png, 100);
            images.Add(png.ToArray());
        }
        var header = 6 + 16 * images.Count;
        var data = new byte[header + images.Sum(i => i.Length)];
        var span = data.AsSpan();
        BinaryPrimitives.WriteInt16LittleEndian(span[2..], 1); // an icon
        BinaryPrimitives.WriteInt16LittleEndian(span[4..], (short)images.Count);
        var offset = header;
        for (var i = 0; i < images.Count; i++)
        {
            var entry = span[(6 + 16 * i)..];
            var size = s_icoSizes[i];
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            images[i].CopyTo(span[offset..]);
            offset += images[i].Length;
        }
        return data;
    }
}
