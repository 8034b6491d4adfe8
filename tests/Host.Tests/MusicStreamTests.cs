/*
 * Builds small WAV files in memory and checks two layers with them: the reader alone, through its
 * header checks, reads and rewind, and then the stream that feeds pieces of a file to an output.
 * Wav writes a file and Samples yields the same sound data again, so results can be compared byte
 * for byte. FakeOutput takes the device's place and moves a queued buffer to Played only when a
 * test calls PlayBuffers. Run alternates that with music.Update, the top-up made each frame. What
 * was heard is then compared with a prefix, or a repetition, of the samples.
 */
using System.Buffers.Binary;
using CutletDiner.Desktop.Audio;

namespace CutletDiner.Desktop.Tests;

/// <summary>Music streamed from its file: what the WAV reader reads, and what a stream queues on
/// its output through play, loop, pause, resume, stop and a file that fails.</summary>
public sealed class MusicStreamTests
{
    private const int Rate = 8000;

    /// <summary>A 16-bit PCM WAV file of <paramref name="frames"/> frames whose samples all differ, so
    /// that any sample out of place shows.</summary>
    private static byte[] Wav(int frames, int channels = 1, int rate = Rate, int format = 1, int bits = 16, int? declaredData = null, bool extensible = false, bool listChunk = false)
    {
        // The data is 16-bit whatever bits and format say: those two only change header fields,
        // which is enough for the cases where the header must be refused.
        var data = Samples(frames * channels);
        // The extensible format chunk is the 16 basic bytes, a 2-byte size field and 22 bytes of
        // extension, 40 in all.
        var fmtSize = extensible ? 40 : 16;
        var list = listChunk ? 8 + 6 : 0;
        var bytes = new byte[12 + 8 + fmtSize + list + 8 + data.Length];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte chunk header, hence the total less 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], fmtSize);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)(extensible ? 0xFFFE : format));
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        // The data chunk, or the LIST chunk before it, starts after the 12-byte RIFF header, the
        // 8-byte chunk header and the format body: at 36 for a plain file, 60 for an extensible
        // one.
        var at = 20 + fmtSize;
        if (extensible)
        {
            // The extension begins at 20 + 16 = 36 with its length, 22. The real format code is
            // the first two bytes of the sub-format at 20 + 24 = 44, since the usual format field
            // holds only the extensible marker 0xFFFE.
            BinaryPrimitives.WriteInt16LittleEndian(s[36..], 22);
            BinaryPrimitives.WriteInt16LittleEndian(s[44..], (short)format);
        }
        if (listChunk)
        {
            // A chunk the reader must step over, of odd size (padded to even).
            "LIST"u8.CopyTo(s[at..]);
            // The declared size is 5 but the chunk takes 8 + 5 + 1 = 14 bytes. A reader that steps
            // by the declared size alone lands one byte early and misses the data chunk.
            BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], 5);
            at += 14;
        }
        "data"u8.CopyTo(s[at..]);
        // declaredData changes only the size written here, not the bytes that follow, so the
        // header can promise more or less than the file holds.
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], declaredData ?? data.Length);
        data.CopyTo(s[(at + 8)..]);
        return bytes;
    }

    /// <summary>The sound data of <see cref="Wav"/>: sample i is 7 i + 3, as 16-bit little-endian.</summary>
    private static byte[] Samples(int count)
    {
        var data = new byte[count * 2];
        // The cast wraps past 32767, first at i = 4681, where 32770 becomes -32766. As 7 is odd,
        // no value comes back within 65536 samples, so even the longest file here has no two
        // samples alike.
        for (var i = 0; i < count; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(i * 7 + 3));
        return data;
    }

    private static WavStream Open(byte[] file) => WavStream.Open(new MemoryStream(file));

    /// <summary>
    /// The expected sound of a loop: data over and over, cut at length even when that falls in the
    /// middle of a pass.
    /// </summary>
    private static byte[] Repeat(byte[] data, int length)
    {
        var r = new byte[length];
        for (var i = 0; i < length; i++) r[i] = data[i % data.Length];
        return r;
    }

    [Theory]
    // frames, channels, bytes per read, loop
    [InlineData(2345, 1, 1600, true)]
    [InlineData(2345, 1, 1600, false)]
    [InlineData(1000, 2, 999, true)]   // a read size that is not whole frames is cut to whole frames
    [InlineData(1000, 2, 4000, false)] // the whole file in one read
    [InlineData(10, 1, 64, true)]      // a file shorter than one read wraps several times within it
    public void Reads_in_pieces_give_the_file_s_samples_in_order_and_a_loop_goes_on_from_the_start(int frames, int channels, int readBytes, bool loop)
    {
        using var wav = Open(Wav(frames, channels));
        var data = Samples(frames * channels);
        Assert.Equal(data.Length, wav.DataLength);
        var got = new List<byte>();
        var piece = new byte[readBytes];
        // The bytes a full read may return: with 999 asked for and 4-byte stereo frames, 999 - 3 =
        // 996.
        var wholeFrames = readBytes - readBytes % (2 * channels);
        // Three times the data takes a loop across the joint at least twice: 4690 bytes in reads
        // of 1600 need 9 reads. The limit of 60 ends the test even if a faulty reader returns too
        // little each time.
        for (var i = 0; i < 60 && got.Count < 3 * data.Length; i++)
        {
            var n = wav.Read(piece, loop);
            Assert.Equal(0, n % (2 * channels));
            // A looping read fills the piece across the file's end, so it is never short. Without
            // loop the last read may be: 4690 bytes come as 1600, 1600 and 1490, then 0.
            if (loop) Assert.Equal(wholeFrames, n);
            if (n == 0) break;
            got.AddRange(piece.AsSpan(0, n).ToArray());
        }
        if (loop) Assert.Equal(Repeat(data, got.Count), got.ToArray());
        else
        {
            Assert.Equal(data, got.ToArray());
            // The end is lasting: another read without loop still gives 0 until Rewind.
            Assert.Equal(0, wav.Read(piece, loop: false));
        }
        wav.Rewind();
        // After Rewind a single read without loop stops at the file's end: the 10-frame file gives
        // 20 bytes although 64 were asked for.
        Assert.Equal(wholeFrames == 0 ? 0 : Math.Min(wholeFrames, data.Length), wav.Read(piece, loop: false));
        Assert.Equal(data.AsSpan(0, 2 * channels).ToArray(), piece.AsSpan(0, 2 * channels).ToArray());
    }

    /// <summary>
    /// Each row holds a label, the file, the exact exception type expected (null when the file must
    /// open) and the length of usable data. 100 mono frames make 200 bytes; 399 declared stereo
    /// bytes hold 99 whole frames, so 396. Cutting a plain file at 36 bytes leaves the format chunk
    /// complete and removes the data chunk.
    /// </summary>
    public static TheoryData<string, byte[], Type?, long> Headers() => new()
    {
        { "plain mono", Wav(100), null, 200 },
        { "stereo", Wav(100, channels: 2), null, 400 },
        { "extensible header naming PCM", Wav(100, extensible: true), null, 200 },
        { "another chunk before the data", Wav(100, listChunk: true), null, 200 },
        { "data cut short: plays what is there", Wav(100, declaredData: 100_000), null, 200 },
        { "data of an odd length: whole frames only", Wav(100, channels: 2, declaredData: 399), null, 396 },
        { "not RIFF", "junk that is not a sound file at all"u8.ToArray(), typeof(InvalidDataException), 0 },
        { "empty", [], typeof(InvalidDataException), 0 },
        { "no data chunk", Wav(100)[..36], typeof(InvalidDataException), 0 },
        { "no sound in the data", Wav(0), typeof(InvalidDataException), 0 },
        { "8-bit", Wav(100, bits: 8), typeof(NotSupportedException), 0 },
        { "float", Wav(100, format: 3, bits: 32), typeof(NotSupportedException), 0 },
        { "extensible header naming float", Wav(100, format: 3, bits: 32, extensible: true), typeof(NotSupportedException), 0 },
        { "three channels", Wav(100, channels: 3), typeof(NotSupportedException), 0 },
        { "a rate the library cannot stream", Wav(100, rate: 96000), typeof(NotSupportedException), 0 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_header_is_read_or_refused(string what, byte[] file, Type? refused, long dataLength)
    {
        if (refused is null)
        {
            using var wav = Open(file);
            Assert.True(dataLength == wav.DataLength, what);
        }
        else Assert.True(Assert.ThrowsAny<Exception>(() => Open(file)).GetType() == refused, what);
    }

    /// <summary>An output that plays its queue only when the test says so.</summary>
    private sealed class FakeOutput : IStreamOutput
    {
        /// <summary>
        /// Buffers submitted and not yet heard, oldest first. PlayBuffers takes them from the
        /// front, and Stop throws them away without adding them to Played.
        /// </summary>
        private readonly Queue<byte[]> _queue = new();

        public List<byte> Played { get; } = new();
        public List<string> Calls { get; } = new();
        public int Submitted { get; private set; }
        public bool Sounding { get; private set; }
        /// <summary>
        /// Starts at -1, outside the volumes the tests set, so a volume that was never passed on
        /// shows.
        /// </summary>
        public float LastVolume { get; private set; } = -1f;
        public bool Disposed { get; private set; }

        public int PendingBufferCount => _queue.Count;

        /// <summary>The queued bytes, oldest first.</summary>
        public byte[] Queued => _queue.SelectMany(b => b).ToArray();

        public float Volume { set => LastVolume = value; }

        public event Action? BufferNeeded;

        public void Submit(byte[] buffer, int count)
        {
            // The range makes a new array, so the queue keeps its bytes even if the caller fills
            // the same buffer again.
            _queue.Enqueue(buffer[..count]);
            Submitted++;
        }

        public void Play() { Calls.Add("play"); Sounding = true; }
        public void Pause() { Calls.Add("pause"); Sounding = false; }
        public void Resume() { Calls.Add("resume"); Sounding = true; }
        public void Stop() { Calls.Add("stop"); Sounding = false; _queue.Clear(); }
        public void Dispose() => Disposed = true;

        /// <summary>Plays up to <paramref name="buffers"/> queued buffers to their end, if sounding.</summary>
        public void PlayBuffers(int buffers)
        {
            for (var i = 0; i < buffers && Sounding && _queue.Count > 0; i++) Played.AddRange(_queue.Dequeue());
        }

        public void AskForMore() => BufferNeeded?.Invoke();
    }

    /// <summary>
    /// Bytes in one piece of the mono 16-bit test files. The cast comes before the doubling, so a
    /// piece is a whole number of samples.
    /// </summary>
    private static int PieceBytes => (int)(Rate * MusicStream.PieceSeconds) * 2;

    /// <summary>Plays a buffer and tops up, as the window does frame after frame, until
    /// <paramref name="bytes"/> have been heard or the music stops.</summary>
    private static void Run(MusicStream music, FakeOutput output, int bytes)
    {
        // Whole buffers are heard, so Played can end up to a buffer past the bytes asked for. With
        // int.MaxValue the run goes on until the music stops by itself, and the frame limit ends
        // it if that never happens.
        for (var frame = 0; frame < 10_000 && output.Played.Count < bytes && music.IsSounding; frame++)
        {
            output.PlayBuffers(1);
            music.Update();
            Assert.InRange(output.PendingBufferCount, 0, MusicStream.Depth);
        }
    }

    [Fact]
    public void Priming_queues_the_top_so_that_play_starts_at_once_and_reads_nothing_more()
    {
        var output = new FakeOutput();
        using var music = new MusicStream(Open(Wav(Rate * 2)), output);
        music.Prime();
        Assert.Equal(MusicStream.Depth, output.PendingBufferCount);
        // The file lasts two seconds so that it is longer than the full queue; otherwise the slice
        // would run past the samples.
        Assert.Equal(Samples(Rate * 2)[..(MusicStream.Depth * PieceBytes)], output.Queued);
        Assert.Empty(output.Calls);

        var submitted = output.Submitted;
        music.Play(0.5f, loop: false);
        Assert.Equal(["play"], output.Calls);
        // The queue is already full from Prime, so Play must add nothing to it.
        Assert.Equal(submitted, output.Submitted);
        Assert.Equal(0.5f, output.LastVolume);
        Assert.True(music.IsPlaying);
    }

    [Theory]
    [InlineData(2345)]          // not a whole number of pieces
    [InlineData((int)(Rate * MusicStream.PieceSeconds) * 3)] // exactly three pieces, shorter than the queue
    public void A_looping_play_joins_the_file_s_end_to_its_start_with_nothing_between(int frames)
    {
        var output = new FakeOutput();
        var data = Samples(frames);
        using var music = new MusicStream(Open(Wav(frames)), output);
        music.Prime();
        music.Play(1f, loop: true);
        // One byte more than three passes, so the third joint has been crossed too when the
        // comparison is made.
        Run(music, output, data.Length * 3 + 1);
        Assert.True(output.Played.Count > data.Length * 3);
        Assert.Equal(Repeat(data, output.Played.Count), output.Played.ToArray());
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_play_without_loop_ends_with_the_file_stops_and_plays_again_from_the_top()
    {
        var output = new FakeOutput();
        var data = Samples(2345);
        using var music = new MusicStream(Open(Wav(2345)), output);
        music.Play(1f, loop: false);
        // With no byte limit, only the end of the file ends the run. The last buffers must be
        // heard before the stop, because the fake's Stop discards what is still queued.
        Run(music, output, int.MaxValue);
        Assert.Equal(data, output.Played.ToArray());
        Assert.False(music.IsSounding);
        Assert.Equal("stop", output.Calls[^1]);

        output.Played.Clear();
        music.Play(1f, loop: false);
        Run(music, output, 100);
        Assert.Equal(data[..output.Played.Count], output.Played.ToArray());
    }

    [Fact]
    public void Loop_set_while_playing_carries_the_music_on_past_its_end()
    {
        var output = new FakeOutput();
        var data = Samples(2345);
        using var music = new MusicStream(Open(Wav(2345)), output);
        music.Play(1f, loop: false);
        // Play has queued only its first pieces at this point, so the end of the file is still to
        // be read and the new setting decides what that read does.
        music.Loop = true;
        Run(music, output, data.Length * 2);
        Assert.Equal(Repeat(data, output.Played.Count), output.Played.ToArray());
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_place_and_resume_goes_on_from_it()
    {
        var output = new FakeOutput();
        var data = Samples(Rate * 3);
        using var music = new MusicStream(Open(Wav(Rate * 3)), output);
        music.Prime();
        music.Play(1f, loop: false);
        Run(music, output, PieceBytes * 8);

        music.Pause();
        Assert.True(music.IsPaused);
        Assert.Equal("pause", output.Calls[^1]);
        var queued = output.Queued;
        // Neither half of a frame may change anything: the paused output plays no buffer, and
        // Update must not top up. The queue held before is compared afterwards to show both.
        for (var frame = 0; frame < 30; frame++)
        {
            output.PlayBuffers(1);
            music.Update();
        }
        Assert.Equal(queued, output.Queued);

        music.Resume();
        Assert.Equal("resume", output.Calls[^1]);
        Run(music, output, int.MaxValue);
        // Comparing the whole play shows that nothing was lost or heard twice around the pause.
        Assert.Equal(data, output.Played.ToArray());
    }

    [Fact]
    public void Stop_drops_what_is_queued_and_the_next_play_starts_from_the_top_reading_little()
    {
        var output = new FakeOutput();
        var data = Samples(Rate * 3);
        using var music = new MusicStream(Open(Wav(Rate * 3)), output);
        music.Play(1f, loop: false);
        Run(music, output, PieceBytes * 12);
        music.Stop();
        Assert.False(music.IsSounding);
        Assert.Equal(0, output.PendingBufferCount);

        output.Played.Clear();
        var before = output.Submitted;
        music.Play(1f, loop: false);
        // Not primed: a play queues a couple of pieces, each frame after it a couple more.
        Assert.Equal(MusicStream.PlayPieces, output.Submitted - before);
        music.Update();
        // No buffer is played between Play and Update, so the difference is exactly what one
        // update adds to a queue that still has room.
        Assert.Equal(MusicStream.PlayPieces + MusicStream.PiecesPerUpdate, output.Submitted - before);
        Run(music, output, PieceBytes * 10);
        Assert.Equal(data[..output.Played.Count], output.Played.ToArray());
    }

    [Fact]
    public void A_play_made_ready_in_the_background_starts_on_resume()
    {
        var output = new FakeOutput();
        using var music = new MusicStream(Open(Wav(Rate * 2)), output);
        music.Prime();
        // With start false the music counts as paused, yet the output gets no call at all, neither
        // play nor pause.
        music.Play(1f, loop: false, start: false);
        Assert.True(music.IsPaused);
        Assert.Empty(output.Calls);
        music.Resume();
        // The output never played: it is started, not resumed.
        Assert.Equal(["play"], output.Calls);
        Run(music, output, PieceBytes * 3);
        Assert.Equal(Samples(Rate * 2)[..output.Played.Count], output.Played.ToArray());
    }

    [Fact]
    public void The_output_s_request_for_more_tops_the_queue_up_without_a_frame()
    {
        var output = new FakeOutput();
        using var music = new MusicStream(Open(Wav(Rate * 2)), output);
        music.Play(1f, loop: false);
        // Plays all that an unprimed Play queued, so the count after the request is what the
        // request alone added.
        output.PlayBuffers(2);
        Assert.Equal(0, output.PendingBufferCount);
        output.AskForMore();
        Assert.Equal(MusicStream.PiecesPerUpdate, output.PendingBufferCount);

        // The using disposes the music again at the end of the test, so Dispose must bear a second
        // call.
        music.Dispose();
        Assert.True(output.Disposed);
        output.AskForMore();
        // An unchanged count shows that a request after Dispose reads nothing. It also needs
        // Dispose to leave out the output's Stop, which would have emptied the fake's queue.
        Assert.Equal(MusicStream.PiecesPerUpdate, output.PendingBufferCount);
    }

    /// <summary>A file that fails to read past a point, as a disk can.</summary>
    private sealed class FailingStream(byte[] bytes, long failFrom) : MemoryStream(bytes)
    {
        public override int Read(Span<byte> buffer)
        {
            // The check uses the bytes asked for, not those available, so a read that would cross
            // failFrom fails whole and delivers nothing. Only this overload fails; a read into an
            // array with offset and count would pass.
            if (Position + buffer.Length > failFrom) throw new IOException("the disk failed");
            return base.Read(buffer);
        }
    }

    [Fact]
    public void A_file_that_fails_to_read_is_reported_once_and_the_music_falls_silent()
    {
        var output = new FakeOutput();
        var failures = new List<Exception>();
        var file = Wav(Rate * 3);
        // Half the file leaves the header and the first pieces readable, so opening and priming
        // succeed and the failure comes during play.
        using var music = new MusicStream(WavStream.Open(new FailingStream(file, file.Length / 2)), output);
        music.Failed += failures.Add;
        music.Prime();
        music.Play(1f, loop: true);
        Run(music, output, int.MaxValue);
        Assert.Single(failures);
        Assert.IsType<IOException>(failures[0]);
        Assert.False(music.IsSounding);
        Assert.Equal(0, output.PendingBufferCount);
        // What was heard before the failure must still be the file's start in order, with no piece
        // of wrong or empty sound.
        Assert.Equal(Samples(Rate * 3)[..output.Played.Count], output.Played.ToArray());

        var submitted = output.Submitted;
        // The failure is lasting: neither a new play, an update nor a resume may read, queue or
        // report again.
        music.Play(1f, loop: true);
        music.Update();
        music.Resume();
        Assert.Equal(submitted, output.Submitted);
        Assert.Single(failures);
        Assert.False(music.IsSounding);
    }
}
