/*
 * Holds the tracks as plain data: each method builds a Song whose sections name a feel, a bar
 * count, a progression, a key shift, a tune seed and a lead voice. Nothing sounds until Arranger
 * renders it. Sections with the same seed, progression and length get the same tune, so a repeated
 * seed brings a melody back, perhaps in another key or voice.
 */
namespace CutletDiner.AssetGen.Audio.Music;

/// <summary>The game's three tracks: play music, top-menu music and the success music.</summary>
internal static class Songs
{
    /// <summary>
    /// Chords are relative to the key, one per bar, and repeat until the section ends. The arrays
    /// are shared by the songs, so their elements must not be changed.
    /// </summary>
    private static readonly Chord[] Pop = [Chord.I, Chord.V, Chord.vi, Chord.IV];
    private static readonly Chord[] Lift = [Chord.IV, Chord.V, Chord.iii, Chord.vi];
    /// <summary>
    /// This is the Pop loop started from its third chord.
    /// </summary>
    private static readonly Chord[] Home = [Chord.vi, Chord.IV, Chord.I, Chord.V];
    /// <summary>
    /// Eight chords need eight bars; a four-bar section plays just ii, V, I, vi.
    /// </summary>
    private static readonly Chord[] Turn = [Chord.ii, Chord.V, Chord.I, Chord.vi, Chord.ii, Chord.V, Chord.I, Chord.I];

    /// <summary>Upbeat, busy kitchen: 138 BPM, about 3 min 15 s, ends on a ringing chord.</summary>
    public static Song PlayGame() => new("playGame", 138, 60, true,
    [
        new(Feel.Intro, 4, Pop, 0, 1, Lead.Bell),
        new(Feel.Verse, 8, Pop, 0, 11, Lead.Square),
        new(Feel.Chorus, 8, Lift, 0, 12, Lead.Mallet),
        new(Feel.Verse, 8, Pop, 0, 11, Lead.Square),
        new(Feel.Bridge, 8, Home, 0, 13, Lead.Keys),
        new(Feel.Verse, 8, Pop, 2, 11, Lead.Mallet),
        new(Feel.Chorus, 8, Lift, 2, 12, Lead.Square),
        new(Feel.Verse, 8, Turn, 2, 14, Lead.Bell),
        new(Feel.Break, 4, Home, 2, 2, Lead.Keys),
        new(Feel.Verse, 8, Pop, 0, 15, Lead.Square),
        new(Feel.Chorus, 8, Lift, 0, 12, Lead.Mallet),
        new(Feel.Bridge, 8, Home, 0, 16, Lead.Keys),
        new(Feel.Verse, 8, Pop, 2, 11, Lead.Square),
        new(Feel.Chorus, 8, Lift, 2, 12, Lead.Mallet),
        new(Feel.Outro, 4, Turn, 2, 3, Lead.Bell),
    ]);

    /// <summary>Relaxed top-menu music: 92 BPM, a little over 2 minutes.</summary>
    public static Song Top() => new("topBGM", 92, 65, false,
    [
        new(Feel.Intro, 4, Home, 0, 21, Lead.Bell),
        new(Feel.Verse, 8, Pop, 0, 22, Lead.Keys),
        new(Feel.Chorus, 8, Lift, 0, 23, Lead.Mallet),
        new(Feel.Verse, 8, Pop, 0, 22, Lead.Bell),
        new(Feel.Bridge, 8, Turn, 0, 24, Lead.Keys),
        new(Feel.Chorus, 8, Lift, 0, 23, Lead.Mallet),
        new(Feel.Outro, 4, Home, 0, 25, Lead.Bell),
    ]);

    /// <summary>Celebration: a short fanfare, then a happy tail; a little over 30 s.</summary>
    public static Song Success() => new("successBGM", 140, 67, true,
    [
        new(Feel.Fanfare, 2, [Chord.I, Chord.V], 0, 31, Lead.Brass),
        new(Feel.Verse, 8, Pop, 0, 32, Lead.Square),
        new(Feel.Chorus, 8, Lift, 0, 33, Lead.Mallet),
    ]);

    /// <summary>
    /// Each read builds new Song objects.
    /// </summary>
    public static Song[] All => [PlayGame(), Top(), Success()];
}
