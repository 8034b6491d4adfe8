using CutletDiner.AssetGen.Audio.Synth;

namespace CutletDiner.AssetGen.Audio;

/// <summary>
/// The game's sound mix. Each clip is mastered so that what the player hears, its integrated
/// loudness plus the gain the game plays it at (the slot's preset volume times the scale of the
/// play, in dB), lands on the clip's level here. The preset volumes and scales are the game's own
/// (the sound set and the components that play the slots); the generator only chooses the files.
/// </summary>
internal static class Mix
{
    /// <summary>Every file is rendered at this rate.</summary>
    public const int Rate = 44100;

    /// <summary>No sample of any file goes above this peak, in dBFS.</summary>
    public const double PeakCeiling = -1;

    /// <summary>
    /// One clip's place in the mix. <paramref name="InGame"/> is the level heard in the game (LUFS);
    /// null marks a slot whose volume is too low for any file to reach the others: its file is
    /// mastered to <see cref="LoudestFile"/>, compressed under the ceiling.
    /// </summary>
    public sealed record Row(string Clip, float Preset, float Scale, double? InGame, string Why)
    {
        /// <summary>The gain the game applies, in dB.</summary>
        public double GameGainDb => 20 * Math.Log10(Preset * Scale);

        /// <summary>The loudness the file itself is mastered to.</summary>
        public double FileLufs => InGame is { } level ? level - GameGainDb : LoudestFile;
    }

    /// <summary>How loud a file can be made before compression audibly flattens it (LUFS).</summary>
    public const double LoudestFile = -8;

    public static readonly Row[] Effects =
    [
        new("fry", 1f, 1f, -26, "frying bed, under everything"),
        new("frySignal", 1f, 0.3f, -16, "doneness ding, clearly above the bed and the music"),
        new("select", 1f, 1f, -18, "menu press"),
        new("grab", 0.1f, 0.85f, null, "picking up; the slot is too quiet for any file"),
        new("click", 1f, 1f, -18, "tick"),
        new("doorOpen", 1f, 1f, -18, "door chime"),
        new("eat", 1f, 0.5f, -19, "munching"),
        new("toobad", 1f, 0.9f, -21, "rating stinger, grade 1"),
        new("bad", 1f, 0.9f, -19, "rating stinger, grade 2"),
        new("good", 1f, 0.9f, -17, "rating stinger, grade 3"),
        new("excellent", 1f, 0.9f, -15, "rating stinger, grade 4"),
        new("marvelous", 1f, 0.9f, -13, "rating stinger, grade 5"),
        new("timeup", 1f, 1f, -16, "time-up whistle"),
        new("success", 1f, 1f, -15, "result fanfare, over the success music"),
        new("fail", 1f, 1f, -17, "result on a missed target"),
        new("throw", 0.6f, 0.5f, -19, "tray flick"),
        new("Cash", 0.6f, 1f, -17, "rating booked"),
        new("heartbreak", 1f, 1f, -18, "a customer gives up"),
        new("unselectable", 1f, 0.6f, -19, "locked stage"),
    ];

    public static readonly Row[] Music =
    [
        new("playGame", 0.5f, 1f, -22, "play music"),
        new("topBGM", 0.5f, 1f, -22, "top menu and tutorial music"),
        new("successBGM", 0.5f, 1f, -22, "result music"),
    ];

    /// <summary>Every track shares one level and one preset volume, so one file loudness.</summary>
    public static double MusicFileLufs => Music[0].FileLufs;

    public static Row Of(string clip) => Effects.Concat(Music).Single(r => r.Clip == clip);

    /// <summary>Masters a finished clip to its row of the mix.</summary>
    public static SoundBuffer Master(string clip, SoundBuffer b)
    {
        b.MasterLoudness(Of(clip).FileLufs, PeakCeiling);
        return b;
    }
}
