namespace CutletDiner.AssetGen.Audio;

internal static class SoundCatalog
{
    public static int WriteEffects(string dir) { Directory.CreateDirectory(dir); return 0; }
    public static int WriteMusic(string dir) { Directory.CreateDirectory(dir); return 0; }
}
