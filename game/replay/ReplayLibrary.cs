using System.Globalization;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The recorded plays kept on disk, in the folder "replays" beside the store's file: the last
/// finished play ("last.cdreplay") and the best play of each stage ("best-1.cdreplay" to
/// "best-8.cdreplay"). Writing never fails the game: a failure is logged and the play goes on.
/// </summary>
public static class ReplayLibrary
{
    public const string FolderName = "replays";

    /// <summary>The last finished play of this run, as the result screen kept it.</summary>
    public static Replay? Last { get; internal set; }

    public static string Folder(Engine engine) => Path.Combine(engine.Store.Directory, FolderName);

    public static string LastPath(Engine engine) => Path.Combine(Folder(engine), "last" + ReplayFile.Extension);

    public static string BestPath(Engine engine, int stage) =>
        Path.Combine(Folder(engine), "best-" + stage.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);

    public static bool HasBest(Engine engine, int stage) => File.Exists(BestPath(engine, stage));

    /// <summary>Keeps a finished play as the last one and, when <paramref name="isBest"/>, as its stage's best.</summary>
    public static void Keep(Engine engine, Replay replay, bool isBest)
    {
        Write(engine, LastPath(engine), replay);
        if (isBest) Write(engine, BestPath(engine, replay.Stage), replay);
    }

    private static void Write(Engine engine, string path, Replay replay)
    {
        try { ReplayFile.Write(path, replay); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            engine.Log.Warning($"Replay: could not keep {path} ({e.Message}).");
        }
    }
}
