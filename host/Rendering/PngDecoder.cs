using System.Buffers.Binary;
using System.IO.Compression;

namespace CutletDiner.Desktop.Rendering;

/// <summary>
/// Decodes the PNG files our asset generator writes (8 bits a channel, RGBA or RGB, not
/// interlaced) into premultiplied RGBA pixels, on any thread and without a graphics device, so
/// that pictures can be decoded in the background and only uploaded on the main thread. A
/// <see cref="Reader"/> gives a picture a band of rows at a time, so that a large picture can be
/// uploaded in pieces without ever being whole in memory; <see cref="TryDecode(string, Buffers, out Image, int)"/>
/// gives it whole. Every buffer either needs is one of the caller's <see cref="Buffers"/>, reused
/// from picture to picture, so a run of decodes leaves no garbage behind. Any other kind of PNG is
/// refused (false) and left to MonoGame's own reader.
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
        internal byte[] Previous = [];
        internal byte[] Line = [];
        internal byte[] Upper = [];
        internal byte[] Lower = [];
        internal int[] Sums = [];

        internal static T[] Ensure<T>(ref T[] buffer, int length)
        {
            if (buffer.Length < length) buffer = GC.AllocateUninitializedArray<T>(length);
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

    /// <summary>A picture's own size, in eighths: what <see cref="Reader.Open"/> reads it at unless
    /// told otherwise.</summary>
    public const int Whole = 8;

    /// <summary>The side of a picture of <paramref name="side"/> pixels read at
    /// <paramref name="eighths"/> eighths of its size: rounded up, so that no part of it is lost.</summary>
    public static int ScaledSide(int side, int eighths) => (side * eighths + Whole - 1) / Whole;

    /// <summary>Reads and decodes <paramref name="file"/> whole, with <paramref name="border"/>
    /// pixels of its edges repeated around it, at <paramref name="eighths"/> eighths of its size.
    /// False for a PNG of a kind this reader does not handle; a damaged file throws
    /// <see cref="InvalidDataException"/>.</summary>
    public static bool TryDecode(string file, Buffers buffers, out Image image, int border = 0, int eighths = Whole) =>
        TryDecode(ReadFile(file, buffers), buffers, out image, border, eighths);

    public static bool TryDecode(ReadOnlySpan<byte> png, Buffers buffers, out Image image, int border = 0, int eighths = Whole)
    {
        image = default;
        using var reader = new Reader(buffers);
        if (!reader.Open(png, border, eighths)) return false;
        var pixels = Buffers.Ensure(ref buffers.Raw, reader.Width * reader.Height * 4);
        reader.ReadRows(pixels, reader.Height);
        image = new Image(reader.Width, reader.Height, pixels, border);
        return true;
    }

    /// <summary>The whole of <paramref name="file"/>, in the decoder's file buffer.</summary>
    public static ReadOnlySpan<byte> ReadFile(string file, Buffers buffers)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        var length = checked((int)stream.Length);
        var bytes = Buffers.Ensure(ref buffers.File, length);
        stream.ReadExactly(bytes, 0, length);
        return bytes.AsSpan(0, length);
    }

    /// <summary>
    /// One picture's rows, premultiplied RGBA, in order from the top: <see cref="Open"/> reads the
    /// header, each <see cref="ReadRows"/> the next rows of the framed block (<see cref="Width"/> ×
    /// <see cref="Height"/>, the picture plus its border). Beyond the caller's buffers it holds
    /// only a row or two of the picture, however large the picture is. Read smaller, each pixel is
    /// the mean of the file's pixels under it, each weighted by how much of it the pixel covers
    /// (premultiplied, so that edges against transparency stay clean; at the right and bottom edges
    /// only what the file has counts). At half the size that is the mean of a 2 × 2 block, the last
    /// column or row of an odd side standing for its block alone.
    /// </summary>
    public sealed class Reader(Buffers buffers) : IDisposable
    {
        private ZLibStream? _inflate;
        private int _pictureWidth;
        private int _pictureHeight;
        private int _fileWidth;
        private int _fileHeight;
        private int _fileRowsDecoded;
        private int _eighths;
        private int _channels;
        private int _border;
        private int _decoded;

        /// <summary>Width of the framed block, in pixels.</summary>
        public int Width { get; private set; }

        /// <summary>Height of the framed block, in rows.</summary>
        public int Height { get; private set; }

        /// <summary>Rows of the framed block read so far.</summary>
        public int RowsRead { get; private set; }

        /// <summary>Rows of the framed block still to read.</summary>
        public int RowsLeft => Height - RowsRead;

        /// <summary>Starts on <paramref name="png"/> (whose image data it copies: the span may go
        /// at once), to be framed by <paramref name="border"/> pixels repeating its edge, at
        /// <paramref name="eighths"/> eighths of its size (each side rounded up,
        /// <see cref="ScaledSide"/>). False for a PNG of a kind this reader does not handle; a
        /// damaged file throws <see cref="InvalidDataException"/>.</summary>
        public bool Open(ReadOnlySpan<byte> png, int border = 0, int eighths = Whole)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(border);
            ArgumentOutOfRangeException.ThrowIfLessThan(eighths, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(eighths, Whole);
            _inflate?.Dispose();
            _inflate = null;
            if (png.Length < 8 + 25 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
            int width = 0, height = 0, channels = 0;
            var idatLength = 0;
            // First pass: the header, and how much compressed data there is; the image ends at
            // its IEND chunk (whatever follows is not read).
            var end = 8;
            while (end + 8 <= png.Length)
            {
                var at = end;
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
                end += 12 + length;
            }
            if (channels == 0 || idatLength == 0) throw new InvalidDataException("PNG without header or image data");

            var compressed = Buffers.Ensure(ref buffers.Compressed, idatLength);
            var filled = 0;
            // Second pass, over the chunks the first one checked: up to the end of the image.
            for (var at = 8; at < end;)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
                if (png.Slice(at + 4, 4).SequenceEqual("IDAT"u8))
                {
                    png.Slice(at + 8, length).CopyTo(compressed.AsSpan(filled));
                    filled += length;
                }
                at += 12 + length;
            }
            _fileWidth = width;
            _fileHeight = height;
            _fileRowsDecoded = 0;
            _eighths = eighths;
            width = ScaledSide(width, eighths);
            height = ScaledSide(height, eighths);
            _pictureWidth = width;
            _pictureHeight = height;
            _channels = channels;
            _border = border;
            _decoded = 0;
            Width = width + 2 * border;
            Height = height + 2 * border;
            RowsRead = 0;
            var stride = _fileWidth * channels;
            Buffers.Ensure(ref buffers.Row, stride + 1);
            Buffers.Ensure(ref buffers.Previous, stride).AsSpan(0, stride).Clear();
            Buffers.Ensure(ref buffers.Line, Width * 4);
            // Halved: the two rows of each pair; smaller: the last row read and the rows' sums.
            if (eighths != Whole) Buffers.Ensure(ref buffers.Upper, _fileWidth * 4);
            if (eighths == Whole / 2) Buffers.Ensure(ref buffers.Lower, _fileWidth * 4);
            else if (eighths != Whole) Buffers.Ensure(ref buffers.Sums, _fileWidth * 4);
            _inflate = new ZLibStream(new MemoryStream(compressed, 0, idatLength, writable: false), CompressionMode.Decompress);
            return true;
        }

        /// <summary>Writes the next rows of the framed block (at most <paramref name="maxRows"/>,
        /// each <see cref="Width"/> × 4 bytes) from the start of <paramref name="pixels"/>;
        /// returns how many (0 once all are read).</summary>
        public int ReadRows(Span<byte> pixels, int maxRows)
        {
            if (RowsLeft == 0) return 0;
            if (_inflate is null) throw new InvalidOperationException("no picture open");
            var rowBytes = Width * 4;
            var rows = Math.Min(maxRows, RowsLeft);
            var line = buffers.Line.AsSpan(0, rowBytes);
            for (var i = 0; i < rows; i++)
            {
                // The picture's row this row of the block shows: its own, or at the border the
                // nearest edge row, which is the last one decoded.
                var pictureRow = Math.Clamp(RowsRead - _border, 0, _pictureHeight - 1);
                while (_decoded <= pictureRow) DecodeRow(line);
                line.CopyTo(pixels.Slice(i * rowBytes, rowBytes));
                RowsRead++;
            }
            if (RowsLeft == 0) Dispose();
            return rows;
        }

        /// <summary>The picture's next row into <paramref name="line"/> as premultiplied RGBA, framed
        /// by its edge pixels: the file's next row, halved the mean of its next two, or smaller the
        /// weighted mean of the rows under it.</summary>
        private void DecodeRow(Span<byte> line)
        {
            var dst = line.Slice(_border * 4, _pictureWidth * 4);
            if (_eighths == Whole) DecodeFileRow(dst);
            else if (_eighths == Whole / 2) DecodeHalvedRow(dst);
            else DecodeScaledRow(dst);
            var first = line.Slice(_border * 4, 4);
            var last = line.Slice((_border + _pictureWidth - 1) * 4, 4);
            for (var b = 1; b <= _border; b++)
            {
                first.CopyTo(line.Slice((_border - b) * 4, 4));
                last.CopyTo(line.Slice((_border + _pictureWidth - 1 + b) * 4, 4));
            }
            _decoded++;
        }

        private void DecodeHalvedRow(Span<byte> dst)
        {
            var upper = buffers.Upper.AsSpan(0, _fileWidth * 4);
            var lower = buffers.Lower.AsSpan(0, _fileWidth * 4);
            DecodeFileRow(upper);
            // An odd height's last row stands for its pair alone.
            if (_fileRowsDecoded < _fileHeight) DecodeFileRow(lower);
            else upper.CopyTo(lower);
            var lastColumn = (_fileWidth - 1) * 4;
            for (var x = 0; x < _pictureWidth; x++)
            {
                var a = x * 8;
                var b = Math.Min(a + 4, lastColumn);
                var o = x * 4;
                for (var c = 0; c < 4; c++)
                    dst[o + c] = (byte)((upper[a + c] + upper[b + c] + lower[a + c] + lower[b + c] + 2) >> 2);
            }
        }

        /// <summary>The next row at <see cref="_eighths"/> eighths of the size. Measured in units of
        /// which a file pixel is that many wide and a pixel of the row eight, row <c>y</c> covers
        /// <c>[8y, 8y + 8)</c> and file row <c>i</c> covers <c>[ki, ki + k)</c>: each file row (and
        /// then each column) counts by the length the two share. The file's rows are read in order;
        /// the last one read stays in <c>Upper</c>, since a file row may lie under two rows.</summary>
        private void DecodeScaledRow(Span<byte> dst)
        {
            var k = _eighths;
            var stride = _fileWidth * 4;
            var last = buffers.Upper.AsSpan(0, stride);
            var sums = buffers.Sums.AsSpan(0, stride);
            sums.Clear();
            var top = Whole * _decoded;
            var bottom = Math.Min(top + Whole, _fileHeight * k);
            var rowsWeight = 0;
            for (var i = top / k; i * k < bottom; i++)
            {
                while (_fileRowsDecoded <= i) DecodeFileRow(last);
                var w = Math.Min(bottom, i * k + k) - Math.Max(top, i * k);
                for (var j = 0; j < stride; j++) sums[j] += w * last[j];
                rowsWeight += w;
            }
            var right = _fileWidth * k;
            for (var x = 0; x < _pictureWidth; x++)
            {
                var left = Whole * x;
                var end = Math.Min(left + Whole, right);
                int r = 0, g = 0, b = 0, a = 0, columnsWeight = 0;
                for (var j = left / k; j * k < end; j++)
                {
                    var w = Math.Min(end, j * k + k) - Math.Max(left, j * k);
                    r += w * sums[j * 4];
                    g += w * sums[j * 4 + 1];
                    b += w * sums[j * 4 + 2];
                    a += w * sums[j * 4 + 3];
                    columnsWeight += w;
                }
                var total = rowsWeight * columnsWeight;
                var o = x * 4;
                if (total == Whole * Whole)
                {
                    // Away from the right and bottom edges: a shift, not four divisions.
                    dst[o] = (byte)((r + total / 2) >> 6);
                    dst[o + 1] = (byte)((g + total / 2) >> 6);
                    dst[o + 2] = (byte)((b + total / 2) >> 6);
                    dst[o + 3] = (byte)((a + total / 2) >> 6);
                    continue;
                }
                dst[o] = (byte)((r + total / 2) / total);
                dst[o + 1] = (byte)((g + total / 2) / total);
                dst[o + 2] = (byte)((b + total / 2) / total);
                dst[o + 3] = (byte)((a + total / 2) / total);
            }
        }

        /// <summary>Inflates and unfilters the file's next row into <paramref name="dst"/> as
        /// premultiplied RGBA.</summary>
        private void DecodeFileRow(Span<byte> dst)
        {
            var stride = _fileWidth * _channels;
            var row = buffers.Row.AsSpan(0, stride + 1);
            if (_inflate!.ReadAtLeast(row, row.Length, throwOnEndOfStream: false) < row.Length)
                throw new InvalidDataException("PNG image data ends early");
            var previous = buffers.Previous.AsSpan(0, stride);
            var filtered = row[1..];
            UnfilterRow(row[0], filtered, previous, _channels);
            filtered.CopyTo(previous);
            if (_channels == 4)
            {
                // Premultiplied, as MonoGame's own reader does (c × a / 255).
                for (var x = 0; x < stride; x += 4)
                {
                    var a = previous[x + 3];
                    dst[x] = (byte)(previous[x] * a / 255);
                    dst[x + 1] = (byte)(previous[x + 1] * a / 255);
                    dst[x + 2] = (byte)(previous[x + 2] * a / 255);
                    dst[x + 3] = a;
                }
            }
            else
            {
                for (int x = 0, o = 0; x < stride; x += 3, o += 4)
                {
                    dst[o] = previous[x];
                    dst[o + 1] = previous[x + 1];
                    dst[o + 2] = previous[x + 2];
                    dst[o + 3] = 255;
                }
            }
            _fileRowsDecoded++;
        }

        public void Dispose()
        {
            _inflate?.Dispose();
            _inflate = null;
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
