namespace CutletDiner.AssetGen.Audio.Music;

/// <summary>A chord: root as semitones above the key's tonic, and whether it is minor.</summary>
internal readonly record struct Chord(int Root, bool Minor)
{
    public int[] Tones => Minor ? [Root, Root + 3, Root + 7] : [Root, Root + 4, Root + 7];

    public static Chord I => new(0, false);
    public static Chord ii => new(2, true);
    public static Chord iii => new(4, true);
    public static Chord IV => new(5, false);
    public static Chord V => new(7, false);
    public static Chord vi => new(9, true);
}

/// <summary>How a section is played.</summary>
internal enum Feel { Intro, Verse, Chorus, Bridge, Break, Outro, Fanfare }

/// <summary>A run of bars over a repeating progression, with its feel, key shift, tune seed and lead voice.</summary>
internal sealed record Section(Feel Feel, int Bars, Chord[] Progression, int Transpose, int TuneSeed, Lead Lead);

internal enum Lead { Square, Mallet, Keys, Bell, Brass }

/// <summary>A whole track: tempo, key, style and its sections in order.</summary>
internal sealed record Song(string Name, double Bpm, int Key, bool Busy, Section[] Sections, double Tail = 3.5)
{
    public double Beat => 60.0 / Bpm;
    public double Bar => Beat * 4;
    public int TotalBars => Sections.Sum(s => s.Bars);
    public double Seconds => TotalBars * Bar + Tail;
}
