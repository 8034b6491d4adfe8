using System.Diagnostics;
using CutletDiner.AssetGen.Drawing;
using CutletDiner.AssetGen.Sprites;

namespace CutletDiner.AssetGen;

/// <summary>
/// Regenerates the game's assets. Usage:
///   AssetGen --out assets [--docs docs] [--sprites|--sounds|--music|--effects|--icon]
///   AssetGen --out assets --mix    (prints the measured loudness of every written sound)
///   AssetGen --loudness FILE...    (integrated loudness and peak of 16-bit mono WAV files)
/// Without a mode flag everything is written (sprites, manifest, contact sheets, effects, music, the icon).
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        string outDir = "assets";
        string? docsDir = null;
        var modes = new HashSet<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out": outDir = args[++i]; break;
                case "--docs": docsDir = args[++i]; break;
                case "--sprites": case "--sounds": case "--music": case "--effects": case "--icon": modes.Add(args[i][2..]); break;
                case "--loudness":
                    // integrated loudness and peak of 16-bit mono WAV files (convert others with sox first)
                    for (i++; i < args.Length; i++)
                    {
                        var b = Audio.Synth.WavWriter.Read(args[i]);
                        Console.WriteLine($"{args[i]}: {Audio.Synth.Loudness.Integrated(b):0.0} LUFS, peak {20 * Math.Log10(b.Peak()):0.0} dBFS, {b.Seconds:0.0} s at {b.Rate} Hz");
                    }
                    return 0;
                case "--mix":
                    foreach (var line in Audio.SoundCatalog.MixTable(Path.GetFullPath(outDir))) Console.WriteLine(line);
                    return 0;
                case "--help":
                case "-h":
                    Console.WriteLine("AssetGen --out <assets dir> [--docs <docs dir>] [--sprites] [--effects] [--music] [--sounds] [--icon] | --out <assets dir> --mix");
                    return 0;
                default:
                    Console.Error.WriteLine("unknown argument " + args[i]);
                    return 2;
            }
        }
        var all = modes.Count == 0;
        outDir = Path.GetFullPath(outDir);
        docsDir ??= all || modes.Contains("sprites") ? Path.Combine(Path.GetDirectoryName(outDir)!, "docs") : null;
        var sw = Stopwatch.StartNew();
        if (all || modes.Contains("sprites"))
        {
            Lettering.Load(Path.Combine(outDir, "Fonts", "MTLmr3m.ttf"));
            var set = Catalog.Build();
            SpriteWriter.WriteAll(set.All, outDir, docsDir);
            Console.WriteLine($"AssetGen: {set.All.Count} sprites and sprites.json written to {outDir} ({sw.ElapsedMilliseconds} ms)");
        }
        if (all || modes.Contains("icon"))
        {
            var n = AppIcon.Write(Path.Combine(outDir, "Icon"));
            Console.WriteLine($"AssetGen: {n} icon files written ({sw.ElapsedMilliseconds} ms)");
        }
        if (all || modes.Contains("sounds") || modes.Contains("effects"))
        {
            var n = Audio.SoundCatalog.WriteEffects(Path.Combine(outDir, "Sounds", "SE"));
            Console.WriteLine($"AssetGen: {n} effects written ({sw.ElapsedMilliseconds} ms)");
        }
        if (all || modes.Contains("sounds") || modes.Contains("music"))
        {
            var n = Audio.SoundCatalog.WriteMusic(Path.Combine(outDir, "Sounds", "BGM"));
            Console.WriteLine($"AssetGen: {n} music tracks written ({sw.ElapsedMilliseconds} ms)");
        }
        return 0;
    }
}
