using CutletDiner.Desktop.Rendering;

namespace CutletDiner.Desktop.Tests;

/// <summary>The atlas layout: every rectangle that fits a page gets a place of its own on one,
/// inside the page and clear of the others and of the reserved corner; pages are no larger than
/// what they hold; and the game's own picture sets waste little page area.</summary>
public sealed class AtlasPackerTests
{
    private static readonly (int, int) s_reserve = (4, 4);

    public static TheoryData<string, (int Width, int Height)[], int> Sets() => new()
    {
        { "one", [(300, 200)], 4096 },
        { "many equal squares", Enumerable.Repeat((46, 46), 400).ToArray(), 4096 },
        { "long and thin", [(2000, 3), (3, 2000), (1000, 10), (10, 1000), (40, 40)], 2048 },
        { "more than one page holds", Enumerable.Repeat((900, 700), 20).ToArray(), 2048 },
        { "the page's full side", [(2048, 2044), (2044, 2048), (10, 10)], 2048 },
        { "a mix like a scene's", Mix(), 4096 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_rectangle_gets_its_own_place_inside_a_page(string set, (int Width, int Height)[] sizes, int side)
    {
        var layout = AtlasPacker.Pack(sizes, side, s_reserve);
        Assert.Equal(sizes.Length, layout.Placements.Length);
        var byPage = new Dictionary<int, List<(int X, int Y, int W, int H)>>();
        for (var i = 0; i < sizes.Length; i++)
        {
            var at = layout.Placements[i];
            Assert.True(at.Page >= 0, $"{set}: rectangle {i} {sizes[i]} was left off the pages");
            var page = layout.Pages[at.Page];
            Assert.InRange(page.Width, 1, side);
            Assert.InRange(page.Height, 1, side);
            Assert.True(at.X >= 0 && at.Y >= 0 && at.X + sizes[i].Width <= page.Width && at.Y + sizes[i].Height <= page.Height,
                $"{set}: rectangle {i} at ({at.X}, {at.Y}) runs off its {page.Width}×{page.Height} page");
            if (!byPage.TryGetValue(at.Page, out var list)) byPage[at.Page] = list = [(0, 0, s_reserve.Item1, s_reserve.Item2)];
            list.Add((at.X, at.Y, sizes[i].Width, sizes[i].Height));
        }
        Assert.Equal(layout.Pages.Length, byPage.Count);
        foreach (var (p, rects) in byPage)
        {
            for (var a = 0; a < rects.Count; a++)
                for (var b = a + 1; b < rects.Count; b++)
                    Assert.False(Overlap(rects[a], rects[b]), $"{set}: on page {p}, {rects[a]} overlaps {rects[b]}");
            // Cut to what it holds: something touches its right and its bottom edge.
            Assert.Equal(layout.Pages[p].Width, rects.Max(r => r.X + r.W));
            Assert.Equal(layout.Pages[p].Height, rects.Max(r => r.Y + r.H));
        }
    }

    [Fact]
    public void A_rectangle_larger_than_a_page_is_left_off_and_the_rest_still_packed()
    {
        var layout = AtlasPacker.Pack([(100, 100), (2049, 10), (10, 5000), (2048, 2048), (50, 60)], 2048, s_reserve);
        Assert.Equal([false, true, true, true, false], layout.Placements.Select(p => p.Page < 0).ToArray());
        Assert.Single(layout.Pages);
        Assert.Equal(0, layout.Placements[0].Page);
        Assert.Equal(0, layout.Placements[4].Page);
        Assert.Equal(AtlasPacker.Layout.Apart(3).Placements, AtlasPacker.Pack([(5000, 1), (1, 5000), (4096, 4096)], 4096, s_reserve).Placements);
    }

    [Fact]
    public void The_game_s_scenes_fill_their_pages()
    {
        // The pictures of the splash, the top menu, the dining floor and the result screen as they
        // are on disk (with their 1-pixel frame), both languages: little space is left over.
        var sets = new[] { "Sprites/Splash/", "Sprites/Top/", "Sprites/Dining/", "Sprites/Result/" }
            .Select(folder => Directory.GetFiles(Path.Combine(Host.RepoRoot, "assets", folder), "*.png", SearchOption.AllDirectories))
            .Select(files => files.Select(PngSize).Select(s => (s.Width + 2, s.Height + 2)).ToArray());
        foreach (var sizes in sets)
        {
            var layout = AtlasPacker.Pack(sizes, 4096, s_reserve);
            var used = sizes.Sum(s => (long)s.Item1 * s.Item2);
            Assert.True(used / (double)layout.Area > 0.85, $"{sizes.Length} pictures fill {used / (double)layout.Area:P0} of their pages ({string.Join(", ", layout.Pages)})");
        }
    }

    private static (int Width, int Height) PngSize(string file)
    {
        var header = File.ReadAllBytes(file).AsSpan(16, 8);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[4..]));
    }

    private static bool Overlap((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>A backdrop, panels, buttons, characters and small effects, as a scene holds.</summary>
    private static (int, int)[] Mix()
    {
        var sizes = new List<(int, int)> { (1282, 1922), (962, 1102), (677, 2269) };
        var random = new Random(7);
        for (var i = 0; i < 40; i++) sizes.Add((random.Next(100, 500), random.Next(60, 400)));
        for (var i = 0; i < 60; i++) sizes.Add((random.Next(12, 90), random.Next(12, 90)));
        return [.. sizes];
    }
}

/// <summary>The frame a picture gets on a page: its edge pixels repeated outwards, the picture
/// itself unchanged, for RGBA pictures (what the generator writes) and RGB ones.</summary>
public sealed class PictureBorderTests
{
    public static TheoryData<string, int> Pictures() => new()
    {
        { "Sprites/Char/heart.png", 1 },
        { "Sprites/Char/guage_fill.png", 3 },
        { "Sprites/Splash/nabe.png", 2 },
        { "RGB", 1 },
        { "RGB", 4 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_border_repeats_the_edge_and_keeps_the_picture(string picture, int border)
    {
        var png = picture == "RGB" ? RgbPng(7, 5) : File.ReadAllBytes(Path.Combine(Host.RepoRoot, "assets", picture));
        Assert.True(PngDecoder.TryDecode(png, new PngDecoder.Buffers(), out var plain));
        var expected = plain.Pixels.AsSpan(0, plain.ByteCount).ToArray();
        Assert.True(PngDecoder.TryDecode(png, new PngDecoder.Buffers(), out var framed, border));
        Assert.Equal((plain.Width + 2 * border, plain.Height + 2 * border, plain.Width, plain.Height), (framed.Width, framed.Height, framed.PictureWidth, framed.PictureHeight));
        for (var y = 0; y < framed.Height; y++)
            for (var x = 0; x < framed.Width; x++)
            {
                // What a texture of its own, clamped at its edges, gives there.
                var sx = Math.Clamp(x - border, 0, plain.Width - 1);
                var sy = Math.Clamp(y - border, 0, plain.Height - 1);
                var want = expected.AsSpan((sy * plain.Width + sx) * 4, 4);
                var got = framed.Pixels.AsSpan((y * framed.Width + x) * 4, 4);
                Assert.True(want.SequenceEqual(got), $"{picture}: pixel ({x}, {y}) of the framed picture is not its clamped ({sx}, {sy})");
            }
    }

    /// <summary>An 8-bit RGB PNG, every pixel a different colour, rows unfiltered.</summary>
    internal static byte[] RgbPng(int width, int height) =>
        UnfilteredPng(width, height, 2, (x, y) => [(byte)(x * 30), (byte)(y * 40), (byte)(x * 7 + y * 11)]);

    /// <summary>An 8-bit RGBA PNG of one colour (not premultiplied, as PNG keeps it).</summary>
    internal static byte[] PlainPng(int width, int height, byte[] rgba) => UnfilteredPng(width, height, 6, (_, _) => rgba);

    private static byte[] UnfilteredPng(int width, int height, byte colourType, Func<int, int, byte[]> pixel)
    {
        var raw = new List<byte>();
        for (var y = 0; y < height; y++)
        {
            raw.Add(0);
            for (var x = 0; x < width; x++) raw.AddRange(pixel(x, y));
        }
        using var z = new MemoryStream();
        using (var deflate = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        void Chunk(string type, byte[] data)
        {
            Span<byte> length = stackalloc byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            png.Write(length);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]); // The reader does not check CRCs.
        }
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colourType;
        Chunk("IHDR", header);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }
}

/// <summary>A picture read a band of rows at a time, as the background loading uploads it, is the
/// picture read whole, whatever the band's height (read smaller too); and reading a large one never
/// holds it whole.</summary>
public sealed class PictureBandTests
{
    public static TheoryData<string, int, int, int> Cases() => new()
    {
        { "Sprites/Dining/floor.png", 1, 51, 8 },
        { "Sprites/Dining/floor.png", 1, 1, 8 },
        { "Sprites/Char/heart.png", 3, 4, 8 },
        { "Sprites/Splash/nabe.png", 0, 10_000, 8 },
        { "RGB", 2, 3, 8 },
        { "Sprites/Dining/floor.png", 1, 51, 4 },
        { "Sprites/Splash/nabe.png", 1, 7, 4 },
        { "RGB", 2, 1, 4 },
        { "Sprites/Dining/floor.png", 1, 51, 7 },
        { "Sprites/Splash/nabe.png", 1, 7, 5 },
        { "RGB", 2, 1, 6 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bands_of_rows_make_the_whole_picture(string picture, int border, int rows, int eighths)
    {
        var png = Png(picture);
        Assert.True(PngDecoder.TryDecode(png, new PngDecoder.Buffers(), out var whole, border, eighths));
        using var reader = new PngDecoder.Reader(new PngDecoder.Buffers());
        Assert.True(reader.Open(png, border, eighths));
        Assert.Equal((whole.Width, whole.Height), (reader.Width, reader.Height));
        var rowBytes = reader.Width * 4;
        var band = new byte[rows * rowBytes];
        var read = new List<byte>(whole.ByteCount);
        int n;
        while ((n = reader.ReadRows(band, rows)) > 0)
        {
            Assert.Equal(Math.Min(rows, whole.Height - read.Count / rowBytes), n);
            read.AddRange(band.AsSpan(0, n * rowBytes));
        }
        Assert.Equal(0, reader.RowsLeft);
        Assert.True(whole.Pixels.AsSpan(0, whole.ByteCount).SequenceEqual(read.ToArray()), $"{picture}: the bands of {rows} rows differ from the whole picture");
    }

    [Fact]
    public void Reading_a_large_picture_in_bands_never_holds_it_whole()
    {
        var png = Png("Sprites/Dining/floor.png");
        using var reader = new PngDecoder.Reader(new PngDecoder.Buffers());
        var band = new byte[TextureCache.BandBytes];
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(reader.Open(png, TextureCache.Border));
        var rows = band.Length / (reader.Width * 4);
        while (reader.ReadRows(band, rows) > 0) { }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The compressed data and a few rows: no buffer the size of the picture.
        var picture = (long)reader.Width * reader.Height * 4;
        Assert.True(allocated <= png.Length + picture / 20, $"reading a {picture:N0}-byte picture in bands allocated {allocated:N0} bytes");
    }

    [Fact]
    public void Image_data_that_ends_early_fails_at_the_row_where_it_ends()
    {
        // A picture whose compressed data is cut in half: the first rows still read.
        var png = PictureBorderTests.RgbPng(40, 200);
        var cut = CutImageData(png);
        using var reader = new PngDecoder.Reader(new PngDecoder.Buffers());
        Assert.True(reader.Open(cut, 1));
        var band = new byte[10 * reader.Width * 4];
        Assert.Equal(10, reader.ReadRows(band, 10));
        Assert.Throws<InvalidDataException>(() => { while (reader.ReadRows(band, 10) > 0) { } });
        Assert.InRange(reader.RowsRead, 10, reader.Height - 1);
    }

    [Fact]
    public void Bytes_after_the_end_of_the_image_are_not_read()
    {
        // After IEND: a chunk head claiming -12 bytes (which would step back onto itself) and an
        // "IDAT" larger than the file.
        var png = Png("Sprites/Char/heart.png");
        byte[] junk = [0xFF, 0xFF, 0xFF, 0xF4, (byte)'j', (byte)'u', (byte)'n', (byte)'k', 0, 0, 0x10, 0, (byte)'I', (byte)'D', (byte)'A', (byte)'T', 1, 2, 3];
        Assert.True(PngDecoder.TryDecode(png, new PngDecoder.Buffers(), out var clean));
        var expected = clean.Pixels.AsSpan(0, clean.ByteCount).ToArray();
        Assert.True(PngDecoder.TryDecode([.. png, .. junk], new PngDecoder.Buffers(), out var trailed));
        Assert.True(expected.AsSpan().SequenceEqual(trailed.Pixels.AsSpan(0, trailed.ByteCount)));
    }

    private static byte[] Png(string picture) =>
        picture == "RGB" ? PictureBorderTests.RgbPng(7, 5) : File.ReadAllBytes(Path.Combine(Host.RepoRoot, "assets", picture));

    public static TheoryData<string, int> HalvedPictures() => new()
    {
        // RGBA with soft edges against transparency, sides even and odd.
        { "Sprites/Char/heart.png", 1 },
        { "Sprites/Splash/nabe.png", 0 },
        // RGB, both sides odd (the last column and row stand alone) and both even.
        { "RGB 7x5", 2 },
        { "RGB 8x6", 1 },
        { "RGB 1x1", 1 },
    };

    /// <summary>Halved, each pixel is the rounded mean of its 2 × 2 block of the whole picture's
    /// premultiplied pixels (a block cut by an odd side is its one column or row counted twice),
    /// and the border repeats the halved picture's edge.</summary>
    [Theory]
    [MemberData(nameof(HalvedPictures))]
    public void A_halved_picture_is_the_mean_of_each_block_of_four(string picture, int border)
    {
        byte[] png;
        if (picture.StartsWith("RGB ", StringComparison.Ordinal))
        {
            var sides = picture[4..].Split('x');
            png = PictureBorderTests.RgbPng(int.Parse(sides[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(sides[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        else png = Png(picture);
        Assert.True(PngDecoder.TryDecode(png, new PngDecoder.Buffers(), out var whole));
        var full = whole.Pixels.AsSpan(0, whole.ByteCount).ToArray();
        Assert.True(PngDecoder.TryDecode(png, new PngDecoder.Buffers(), out var half, border, eighths: 4));
        var (w, h) = ((whole.Width + 1) / 2, (whole.Height + 1) / 2);
        Assert.Equal((w, h, w + 2 * border, h + 2 * border), (half.PictureWidth, half.PictureHeight, half.Width, half.Height));
        for (var y = 0; y < half.Height; y++)
            for (var x = 0; x < half.Width; x++)
            {
                var hx = Math.Clamp(x - border, 0, w - 1);
                var hy = Math.Clamp(y - border, 0, h - 1);
                for (var c = 0; c < 4; c++)
                {
                    int At(int fx, int fy) => full[(Math.Min(fy, whole.Height - 1) * whole.Width + Math.Min(fx, whole.Width - 1)) * 4 + c];
                    var want = (At(2 * hx, 2 * hy) + At(2 * hx + 1, 2 * hy) + At(2 * hx, 2 * hy + 1) + At(2 * hx + 1, 2 * hy + 1) + 2) / 4;
                    var got = half.Pixels[(y * half.Width + x) * 4 + c];
                    Assert.True(want == got, $"{picture}: channel {c} of pixel ({x}, {y}) is {got}, the mean of its block {want}");
                }
            }
    }

    public static TheoryData<string, int, int> ScaledPictures() => new()
    {
        // RGBA with soft edges against transparency; RGB at sides that do and do not divide.
        { "Sprites/Char/heart.png", 1, 7 },
        { "Sprites/Char/heart.png", 0, 5 },
        { "Sprites/Splash/nabe.png", 0, 6 },
        { "RGB 8x8", 1, 7 },
        { "RGB 13x9", 2, 5 },
        { "RGB 1x1", 1, 6 },
        { "RGB 3x2", 0, 3 },
    };

    /// <summary>Read at k eighths of its size, pixel (x, y) of a picture is the mean of the whole
    /// picture's premultiplied pixels over the square it covers, [8x/k, 8(x + 1)/k) on each side,
    /// each pixel weighted by the area it shares with that square (only the picture's own pixels
    /// count at its right and bottom edges), rounded: worked out here in floating point, square by
    /// square, against the reader's row-by-row integer weights. The border repeats the read
    /// picture's edge.</summary>
    [Theory]
    [MemberData(nameof(ScaledPictures))]
    public void A_picture_read_smaller_is_the_mean_of_what_each_pixel_covers(string picture, int border, int eighths)
    {
        var png = picture.StartsWith("RGB ", StringComparison.Ordinal)
            ? PictureBorderTests.RgbPng(int.Parse(picture[4..].Split('x')[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(picture[4..].Split('x')[1], System.Globalization.CultureInfo.InvariantCulture))
            : Png(picture);
        Assert.True(PngDecoder.TryDecode(png, new PngDecoder.Buffers(), out var whole));
        var full = whole.Pixels.AsSpan(0, whole.ByteCount).ToArray();
        Assert.True(PngDecoder.TryDecode(png, new PngDecoder.Buffers(), out var small, border, eighths));
        var (w, h) = ((whole.Width * eighths + 7) / 8, (whole.Height * eighths + 7) / 8);
        Assert.Equal((w, h, w + 2 * border, h + 2 * border), (small.PictureWidth, small.PictureHeight, small.Width, small.Height));
        var side = 8.0 / eighths;
        static double Shared(double from, double to, int pixel) => Math.Max(0, Math.Min(to, pixel + 1) - Math.Max(from, pixel));
        for (var y = 0; y < small.Height; y++)
            for (var x = 0; x < small.Width; x++)
            {
                var (sx, sy) = (Math.Clamp(x - border, 0, w - 1), Math.Clamp(y - border, 0, h - 1));
                var (x0, x1, y0, y1) = (sx * side, (sx + 1) * side, sy * side, (sy + 1) * side);
                for (var c = 0; c < 4; c++)
                {
                    double sum = 0, weight = 0;
                    for (var fy = (int)y0; fy < Math.Min(whole.Height, Math.Ceiling(y1)); fy++)
                        for (var fx = (int)x0; fx < Math.Min(whole.Width, Math.Ceiling(x1)); fx++)
                        {
                            var a = Shared(x0, x1, fx) * Shared(y0, y1, fy);
                            sum += a * full[(fy * whole.Width + fx) * 4 + c];
                            weight += a;
                        }
                    var want = (int)Math.Floor(sum / weight + 0.5);
                    var got = small.Pixels[(y * small.Width + x) * 4 + c];
                    Assert.True(Math.Abs(want - got) <= (Math.Abs(sum / weight - Math.Floor(sum / weight) - 0.5) < 1e-9 ? 1 : 0),
                        $"{picture} at {eighths}/8: channel {c} of pixel ({x}, {y}) is {got}, the mean of what it covers {sum / weight:0.###}");
                }
            }
    }

    /// <summary>A picture of one colour read at any size is that colour everywhere, to the level,
    /// soft alpha included: the weights of each pixel add up to what they divide by.</summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_plain_picture_read_smaller_keeps_its_colour(int eighths)
    {
        byte[] rgba = [201, 77, 13, 151];
        Assert.True(PngDecoder.TryDecode(PictureBorderTests.PlainPng(1, 1, rgba), new PngDecoder.Buffers(), out var dot));
        var colour = dot.Pixels.AsSpan(0, 4).ToArray();
        var plain = PictureBorderTests.PlainPng(37, 23, rgba);
        Assert.True(PngDecoder.TryDecode(plain, new PngDecoder.Buffers(), out var small, 1, eighths));
        for (var i = 0; i < small.ByteCount; i += 4)
            Assert.True(small.Pixels.AsSpan(i, 4).SequenceEqual(colour), $"pixel {i / 4} is not the picture's colour");
    }

    /// <summary>The PNG with its image data (its IDAT chunks together) cut to its first half.</summary>
    internal static byte[] CutImageData(byte[] png)
    {
        static (int Length, string Type) Chunk(byte[] png, int at) =>
            (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at)), System.Text.Encoding.ASCII.GetString(png, at + 4, 4));
        var total = 0;
        for (var at = 8; at + 8 <= png.Length; at += 12 + Chunk(png, at).Length)
            if (Chunk(png, at).Type == "IDAT") total += Chunk(png, at).Length;
        var left = total / 2;
        var output = new MemoryStream();
        output.Write(png, 0, 8);
        Span<byte> head = stackalloc byte[4];
        for (var at = 8; at + 8 <= png.Length;)
        {
            var (length, type) = Chunk(png, at);
            var keep = length;
            if (type == "IDAT")
            {
                keep = Math.Min(length, left);
                left -= keep;
            }
            if (type != "IDAT" || keep > 0)
            {
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, keep);
                output.Write(head);
                output.Write(png, at + 4, 4 + keep);
                output.Write(png, at + 8 + length, 4);
            }
            at += 12 + length;
        }
        return output.ToArray();
    }
}
