using System.Buffers.Binary;
using System.IO.Compression;

namespace CutletDiner.Desktop.Rendering;

/// <summary>
/// Decodes the PNG files our asset generator writes (8 bits a channel, RGBA or RGB, not
/// interlaced) into premultiplied RGBA pixels, on any thread and without a graphics device, so
/// that pictures can be decoded in the background and only uploaded on the main thread. Every
/// buffer it needs is one of the caller's <see cref="Buffers"/>, reused from picture to picture, so
/// a run of decodes leaves no garbage behind. Any other kind of PNG is refused
/// (<see cref="TryDecode"/> returns false) and left to MonoGame's own reader.
/// </summary>
public static class PngDecoder
{
    /// <summary>The working memory of one decoder: grown to the biggest picture seen, never shrunk.
    /// Not to be shared between threads.</summary>
    public sealed class Buffers
    {
        internal byte[] File = [];
        internal byte[] Compressed = [];
        internal byte[] Raw = [];
        internal byte[] Row = [];

        internal static byte[] Ensure(ref byte[] buffer, int length)
        {
            if (buffer.Length < length) buffer = GC.AllocateUninitializedArray<byte>(length);
            return buffer;
        }
    }

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Decoded pixels: <see cref="Width"/> × <see cref="Height"/> × 4 bytes at the start of
    /// <see cref="Pixels"/>, which is the decoder's own buffer: good until its next decode. With a
    /// <see cref="Border"/>, the picture sits that many pixels in from each side of the block and
    /// the border repeats its edge pixels outwards (its own size is <see cref="PictureWidth"/> ×
    /// <see cref="PictureHeight"/>).</summary>
    public readonly record struct Image(int Width, int Height, byte[] Pixels, int Border = 0)
    {
        public int ByteCount => Width * Height * 4;
        public int PictureWidth => Width - 2 * Border;
        public int PictureHeight => Height - 2 * Border;
    }

    /// <summary>Reads and decodes <paramref name="file"/>, with <paramref name="border"/> pixels of
    /// its edges repeated around it. False for a PNG of a kind this reader does not handle; a
    /// damaged file throws <see cref="InvalidDataException"/>.</summary>
    public static bool TryDecode(string file, Buffers buffers, out Image image, int border = 0)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        var length = checked((int)stream.Length);
        var bytes = Buffers.Ensure(ref buffers.File, length);
        stream.ReadExactly(bytes, 0, length);
        return TryDecode(bytes.AsSpan(0, length), buffers, out image, border);
    }

    public static bool TryDecode(ReadOnlySpan<byte> png, Buffers buffers, out Image image, int border = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(border);
        image = default;
        if (png.Length < 8 + 25 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        var idatLength = 0;
        // First pass: the header, and how much compressed data there is.
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            var type = png.Slice(at + 4, 4);
            if (length < 0 || at + 12 + (long)length > png.Length) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var data = png.Slice(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) throw new InvalidDataException("short PNG header");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                var colour = data[9];
                var interlace = data[12];
                if (depth != 8 || interlace != 0 || (colour != 6 && colour != 2)) return false;
                channels = colour == 6 ? 4 : 3;
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) throw new InvalidDataException("PNG size out of range");
            }
            else if (type.SequenceEqual("IDAT"u8)) idatLength += length;
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        if (channels == 0 || idatLength == 0) throw new InvalidDataException("PNG without header or image data");

        var stride = width * channels;
        var rawLength = (stride + 1) * height;
        var compressed = Buffers.Ensure(ref buffers.Compressed, idatLength);
        var raw = Buffers.Ensure(ref buffers.Raw, Math.Max(rawLength, (width + 2 * border) * (height + 2 * border) * 4));
        var previous = Buffers.Ensure(ref buffers.Row, stride);
        var filled = 0;
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (png.Slice(at + 4, 4).SequenceEqual("IDAT"u8))
            {
                png.Slice(at + 8, length).CopyTo(compressed.AsSpan(filled));
                filled += length;
            }
            at += 12 + length;
        }
        using (var z = new ZLibStream(new MemoryStream(compressed, 0, idatLength, writable: false), CompressionMode.Decompress))
        {
            if (z.ReadAtLeast(raw.AsSpan(0, rawLength), rawLength, throwOnEndOfStream: false) < rawLength)
                throw new InvalidDataException("PNG image data ends early");
        }
        Unfilter(raw, width, height, channels, previous.AsSpan(0, stride));
        if (border > 0) Extrude(raw, width, height, border);
        image = new Image(width + 2 * border, height + 2 * border, raw, border);
        return true;
    }

    /// <summary>Spreads a <paramref name="width"/> × <paramref name="height"/> picture at the start
    /// of <paramref name="pixels"/> to a block <paramref name="border"/> pixels larger on each side,
    /// in place, the border repeating the picture's edge pixels: what a texture clamped at the
    /// picture's edges would sample there.</summary>
    public static void Extrude(byte[] pixels, int width, int height, int border)
    {
        var outer = width + 2 * border;
        var row = width * 4;
        var span = pixels.AsSpan(0, outer * (height + 2 * border) * 4);
        // Last row first: each row moves to a place at or after its own, never over a row not yet moved.
        for (var y = height - 1; y >= 0; y--)
        {
            var to = ((y + border) * outer + border) * 4;
            span.Slice(y * row, row).CopyTo(span.Slice(to, row));
            var first = span.Slice(to, 4);
            var last = span.Slice(to + row - 4, 4);
            for (var b = 1; b <= border; b++)
            {
                first.CopyTo(span.Slice(to - b * 4, 4));
                last.CopyTo(span.Slice(to + row - 4 + b * 4, 4));
            }
        }
        var outerRow = outer * 4;
        var top = span.Slice(border * outerRow, outerRow);
        var bottom = span.Slice((border + height - 1) * outerRow, outerRow);
        for (var b = 0; b < border; b++)
        {
            top.CopyTo(span.Slice(b * outerRow, outerRow));
            bottom.CopyTo(span.Slice((border + height + b) * outerRow, outerRow));
        }
    }

    /// <summary>Undoes each row's filter in place and writes the rows as premultiplied RGBA from
    /// the buffer's start (each row lands before or on its own filtered bytes, so working forward
    /// never overwrites a byte not yet read).</summary>
    private static void Unfilter(byte[] raw, int width, int height, int channels, Span<byte> previous)
    {
        var stride = width * channels;
        previous.Clear();
        if (channels == 3)
        {
            // RGB rows grow to RGBA: decode them to the end of the buffer's work area first.
            UnfilterRgb(raw, width, height, previous);
            return;
        }
        for (var y = 0; y < height; y++)
        {
            var rowStart = y * (stride + 1);
            var filter = raw[rowStart];
            var row = raw.AsSpan(rowStart + 1, stride);
            UnfilterRow(filter, row, previous, channels);
            row.CopyTo(previous);
            // Premultiply into the row's final place, as MonoGame's own reader does (c × a / 255).
            var dst = raw.AsSpan(y * stride, stride);
            for (var x = 0; x < stride; x += 4)
            {
                var r = previous[x];
                var g = previous[x + 1];
                var b = previous[x + 2];
                var a = previous[x + 3];
                dst[x] = (byte)(r * a / 255);
                dst[x + 1] = (byte)(g * a / 255);
                dst[x + 2] = (byte)(b * a / 255);
                dst[x + 3] = a;
            }
        }
    }

    private static void UnfilterRgb(byte[] raw, int width, int height, Span<byte> previous)
    {
        var stride = width * 3;
        var rawLength = (stride + 1) * height;
        // Move the filtered rows to the end of the buffer so that the RGBA rows written from the
        // start never catch up with rows not yet read.
        var total = width * height * 4;
        var offset = Math.Max(0, total - rawLength);
        if (offset > 0) Buffer.BlockCopy(raw, 0, raw, offset, rawLength);
        for (var y = 0; y < height; y++)
        {
            var rowStart = offset + y * (stride + 1);
            var row = raw.AsSpan(rowStart + 1, stride);
            UnfilterRow(raw[rowStart], row, previous, 3);
            row.CopyTo(previous);
            var dst = raw.AsSpan(y * width * 4, width * 4);
            for (int x = 0, o = 0; x < stride; x += 3, o += 4)
            {
                dst[o] = previous[x];
                dst[o + 1] = previous[x + 1];
                dst[o + 2] = previous[x + 2];
                dst[o + 3] = 255;
            }
        }
    }

    private static void UnfilterRow(byte filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1:
                for (var i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                break;
            case 2:
                for (var i = 0; i < row.Length; i++) row[i] += up[i];
                break;
            case 3:
                for (var i = 0; i < bpp; i++) row[i] += (byte)(up[i] >> 1);
                for (var i = bpp; i < row.Length; i++) row[i] += (byte)((row[i - bpp] + up[i]) >> 1);
                break;
            case 4:
                for (var i = 0; i < bpp; i++) row[i] += up[i];
                for (var i = bpp; i < row.Length; i++) row[i] += Paeth(row[i - bpp], up[i], up[i - bpp]);
                break;
            default: throw new InvalidDataException($"unknown PNG row filter {filter}");
        }
    }

    private static byte Paeth(byte a, byte b, byte c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
