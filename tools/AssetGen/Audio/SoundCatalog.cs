using CutletDiner.AssetGen.Audio.Effects;
using CutletDiner.AssetGen.Audio.Music;
using CutletDiner.AssetGen.Audio.Synth;

namespace CutletDiner.AssetGen.Audio;

/// <summary>Writes every sound: effects under Sounds/SE, music under Sounds/BGM.</summary>
internal static class SoundCatalog
{
    public static int WriteEffects(string dir)
    {
        Directory.CreateDirectory(dir);
        Parallel.ForEach(EffectSounds.All, e => WavWriter.Write(Path.Combine(dir, e.Name + ".wav"), e.Make()));
        return EffectSounds.All.Length;
    }

    public static int WriteMusic(string dir)
    {
        Directory.CreateDirectory(dir);
        var songs = Songs.All;
        Parallel.ForEach(songs, s =>
        {
            var buf = Arranger.Render(s);
            // write to a temporary name first so a half-written file never counts as rendered
            var file = Path.Combine(dir, s.Name + ".wav");
            var tmp = file + ".tmp";
            WavWriter.Write(tmp, buf);
            File.Move(tmp, file, true);
        });
        return songs.Length;
    }
}
