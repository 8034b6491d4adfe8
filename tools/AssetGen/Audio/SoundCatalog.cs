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

    /// <summary>The mix as measured on the written files: one line per clip found under dir's Sounds folders.</summary>
    public static IEnumerable<string> MixTable(string assetsDir)
    {
        yield return $"{"clip",-14} {"preset",6} {"scale",6} {"file LUFS",10} {"peak dBFS",10} {"in game",8} {"target",8}";
        foreach (var (row, folder) in Mix.Effects.Select(r => (r, "SE")).Concat(Mix.Music.Select(r => (r, "BGM"))))
        {
            var file = Path.Combine(assetsDir, "Sounds", folder, row.Clip + ".wav");
            if (!File.Exists(file)) continue;
            var b = WavWriter.Read(file);
            var lufs = Loudness.Integrated(b);
            var target = row.InGame is { } t ? t.ToString("0") : "loudest";
            yield return $"{row.Clip,-14} {row.Preset,6:0.##} {row.Scale,6:0.##} {lufs,10:0.0} {20 * Math.Log10(b.Peak()),10:0.0} {lufs + row.GameGainDb,8:0.0} {target,8}";
        }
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
