using System.Globalization;

namespace CutletDiner.Benchmarks;

/// <summary>
/// The real game measured as a player runs it: every scene stepped headless for a steady stretch
/// (bytes allocated per frame, mean and worst frame cost), the busiest minute of stage 8, and the
/// same minute, the start-up and the memory of a whole play in a real window beside a bare
/// MonoGame program drawing as many sprites and texts.
/// </summary>
internal static class GameBench
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(5);

    // Stage 8's customers come every 5 to 8 s between 37 s and 91 s of play: its busiest minute.
    private const int BusyFrom = 40 * 60;
    private const int BusyTo = 100 * 60;

    public static void RunScenes()
    {
        Console.WriteLine("Headless, fixed 1/60 s step; steady stretch of each scene (frames measured):");
        var busy = BusyPlayArgs();
        var scenes = new (string Name, string[] Args, string Range)[]
        {
            // The start scene lives for one frame: the frame that loads the splash.
            ("start", ["--scene", "StartScene", "--frames", "3"], "1-1"),
            ("splash", ["--scene", "SplashScene", "--frames", "240"], "61-240"),
            // A first launch: the welcome panel is open over the animated stage circles.
            ("top menu + overlay", ["--scene", "TopScene", "--frames", "1200"], "601-1200"),
            ("play stage 8, busiest minute", [.. busy, "--frames", BusyTo.ToString(CultureInfo.InvariantCulture)], $"{BusyFrom}-{BusyTo}"),
            ("pause overlay", ["--scene", "PlayScene", "--stage", "8", "--script", PauseScript(), "--frames", "1200"], "601-1200"),
            ("result + confetti", ["--scene", "ResultScene", "--stage", "1", "--play-result", "1", "--frames", "1200"], "601-1200"),
            ("tutorial", ["--scene", "TutorialScene", "--frames", "1200"], "601-1200"),
            ("ranking", ["--scene", "RankingScene", "--frames", "1200"], "601-1200"),
        };
        foreach (var (name, args, range) in scenes)
        {
            var f = GameRuns.RunGame(["--headless", "--fixed-step", .. args], range, s_timeout);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scene {name}: {f.Get("stepBytes", "perStep"):0.##} B/frame, mean {f.Get("steps", "meanMicros"):0.0} us, worst {f.Get("steps", "worstMicros"):0.0} us  ({f.Get("steps", "count"):0} frames, {f.Get("objects"):0} objects, GCs {Gcs(f)})"));
        }
    }

    /// <summary>Stage 8's busiest minute headless, against the 16.7 ms a frame has at 60 Hz.</summary>
    public static void RunBusyHeadless()
    {
        var f = GameRuns.RunGame(["--headless", "--fixed-step", .. BusyPlayArgs(), "--frames", BusyTo.ToString(CultureInfo.InvariantCulture)], $"{BusyFrom}-{BusyTo}", s_timeout);
        var mean = f.Get("steps", "meanMicros");
        var worst = f.Get("steps", "worstMicros");
        const double budget = 1_000_000.0 / 60.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stage 8 busiest minute, headless ({BusyInput}): mean {mean:0.0} us, worst {worst:0.0} us, {f.Get("stepBytes", "perStep"):0.##} B/frame, {1e6 / mean:0} simulated frames/s; against the 60 Hz budget of {budget:0} us: mean {mean / budget:0.000}, worst {worst / budget:0.000}"));
    }

    // The stutter figures leave out the busy minute's first second.
    private const int SteadyFrom = BusyFrom + 60;

    /// <summary>Stutter in the busy minute after its first second, headless: the worst step
    /// against twice the mean (the goal), and the most one step allocates (a serving's copy of the tray; an arrival allocates nothing once customers have left);
    /// as the plain build steps from a cold start, with its code compiled first (as a play after
    /// the splash runs), and as published for players.</summary>
    public static void RunStutterHeadless()
    {
        Console.WriteLine($"Stutter, stage 8 busiest minute after its first second (frames {SteadyFrom}-{BusyTo}, {BusyInput}; goal: no frame over twice the mean):");
        var warm = GameRuns.GameHasOption("--warm-code");
        var runs = new List<(string Label, string Exe, string[] Extra)> { ("headless, plain build, cold", GameRuns.GameExe, []) };
        if (warm) runs.Add(("headless, plain build, code compiled first (--warm-code)", GameRuns.GameExe, ["--warm-code"]));
        if (GameRuns.PublishForPlayers())
            runs.Add((warm ? "headless, as published for players (--warm-code)" : "headless, as published for players", GameRuns.PublishedGameExe, warm ? ["--warm-code"] : []));
        foreach (var (label, exe, extra) in runs)
        {
            var f = GameRuns.RunGame(exe, ["--headless", "--fixed-step", .. BusyPlayArgs(), "--frames", BusyTo.ToString(CultureInfo.InvariantCulture), .. extra], $"{SteadyFrom}-{BusyTo}", s_timeout);
            var mean = f.Get("steps", "meanMicros");
            var worst = f.Get("steps", "worstMicros");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {label}: step mean {mean:0.0} us, worst {worst:0.0} us = {worst / mean:0.0} x mean (2 x mean = {2 * mean:0.0} us){WorstAt(f, "worstSteps", SteadyFrom)}; {f.Get("stepBytes", "perStep"):0.##} B/frame, the most one step allocates {f.Get("stepBytes", "worstStep"):0} B, {f.Get("stepBytes", "stepsThatAllocate"):0} steps allocate"));
        }
    }

    /// <summary>" at frame N" for the costliest entry of a worst list at or after <paramref name="from"/>, if listed.</summary>
    private static string WorstAt(RunFigures f, string list, int from)
    {
        if (!f.Root.TryGetProperty(list, out var entries) || entries.ValueKind != System.Text.Json.JsonValueKind.Array) return "";
        foreach (var e in entries.EnumerateArray())
            if (e.GetProperty("frame").GetInt32() >= from) return string.Create(CultureInfo.InvariantCulture, $" (frame {e.GetProperty("frame").GetInt32()})");
        return "";
    }

    /// <summary>The worst displayed frame at or after <paramref name="from"/>, from the run's list of
    /// its costliest frames. When that list has none so late (the game lists none, or every frame it
    /// lists comes earlier), the worst of the whole measured range instead, frames before
    /// <paramref name="from"/> included: <c>WholeRange</c> says so, for the line that prints it.</summary>
    private static (double Micros, bool WholeRange) WorstFrameFrom(RunFigures f, int from)
    {
        if (f.Root.TryGetProperty("worstFrames", out var entries) && entries.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var e in entries.EnumerateArray())
                if (e.GetProperty("frame").GetInt32() >= from) return (e.GetProperty("micros").GetDouble(), false);
        return (f.Get("frames", "worstMicros"), true);
    }

    /// <summary>The game's switch that draws every picture from a texture of its own, as before atlas pages.</summary>
    private static readonly Dictionary<string, string> s_atlasOff = new() { ["CUTLET_ATLAS"] = "0" };
    private static readonly Dictionary<string, string> s_wholePictures = new() { ["CUTLET_HALF"] = "0" };

    /// <summary>The same minute in a real window beside the bare program drawing as much.</summary>
    /// <param name="atlasOffToo">Each round also plays the minute with atlas pages off (<c>CUTLET_ATLAS=0</c>).</param>
    public static void RunWindowSideBySide(int rounds, bool atlasOffToo = false)
    {
        if (!GameRuns.HasDisplay)
        {
            Console.WriteLine("window: skipped (no DISPLAY; run the command under xvfb-run, see the README)");
            return;
        }
        var game = new List<RunFigures>();
        var gameOff = new List<RunFigures>();
        var bare = new List<RunFigures>();
        var bareRuns = new List<RunFigures>();
        var published = new List<RunFigures>();
        var hasPublished = GameRuns.PublishForPlayers();
        var barePage = new List<RunFigures>();
        for (var i = 0; i < rounds; i++)
        {
            var g = GameRuns.RunGame(["--fixed-step", .. BusyPlayArgs(), "--frames", BusyTo.ToString(CultureInfo.InvariantCulture)], $"{BusyFrom}-{BusyTo}", s_timeout);
            game.Add(g);
            if (hasPublished)
                published.Add(GameRuns.RunGame(GameRuns.PublishedGameExe, ["--fixed-step", .. BusyPlayArgs(), "--frames", BusyTo.ToString(CultureInfo.InvariantCulture)], $"{BusyFrom}-{BusyTo}", s_timeout));
            if (atlasOffToo)
                gameOff.Add(GameRuns.RunGame(["--fixed-step", .. BusyPlayArgs(), "--frames", BusyTo.ToString(CultureInfo.InvariantCulture)], $"{BusyFrom}-{BusyTo}", s_timeout, s_atlasOff));
            bare.Add(GameRuns.RunBare(BareArgs(g, BusyTo - BusyFrom), s_timeout));
            // The same, with the batch changing texture as often as the game's did.
            bareRuns.Add(GameRuns.RunBare([.. BareArgs(g, BusyTo - BusyFrom), "--textures", Math.Max(1, g.Get("textureRuns")).ToString("0", CultureInfo.InvariantCulture)], s_timeout));
            // One texture, but each sprite from its own copy of the picture on it: as many texels
            // read as from an atlas page of distinct pictures.
            barePage.Add(GameRuns.RunBare([.. BareArgs(g, BusyTo - BusyFrom), "--page"], s_timeout));
        }
        var gMean = Median(game, "frames", "meanMicros");
        var gP95 = Median(game, "frames", "p95Micros");
        var last = game[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window, stage 8 busiest minute ({last.Get("spritesDrawn"):0} sprites, {last.Get("textsDrawn"):0} texts, {last.Get("pixelsDrawn") / 1e6:0.00} Mpx, {last.Get("textureRuns"):0} texture runs a frame; median of {rounds} interleaved runs; work per displayed frame: update, draw, present):"));
        foreach (var (label, runs) in new[] { ("bare, one texture", bare), ("bare, as many texture runs", bareRuns), ("bare, one texture, a picture of its own per sprite", barePage) })
        {
            var bMean = Median(runs, "frames", "meanMicros");
            var bP95 = Median(runs, "frames", "p95Micros");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  against {label}: mean game {gMean:0} us, bare {bMean:0} us, ratio {gMean / bMean:0.00}; p95 game {gP95:0} us, bare {bP95:0} us, ratio {gP95 / bP95:0.00}"));
        }
        // Stutter: the worst displayed frame after the minute's first second against twice the
        // mean, per run (the machine's own noise shows as the spread between runs).
        foreach (var (label, runs) in new[] { ("plain build", game), ("as published for players", published) })
        {
            if (runs.Count == 0) continue;
            var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"  stutter after the first second, {label}, work per displayed frame (each run: worst / mean = ratio; goal at most 2):"));
            foreach (var r in runs)
            {
                var mean = r.Get("frames", "meanMicros");
                var (worst, wholeRange) = WorstFrameFrom(r, SteadyFrom);
                // A run whose worst after the first second is not known shows the whole minute's worst, and says so.
                var which = wholeRange ? " (worst of the whole minute, its first second included)" : "";
                line.Append(CultureInfo.InvariantCulture, $" {worst:0}{which} / {mean:0} us = {worst / mean:0.00};");
            }
            line.Append(CultureInfo.InvariantCulture, $" its steps (update only): worst {Median(runs, "steps", "worstMicros"):0} us, mean {Median(runs, "steps", "meanMicros"):0.0} us (medians)");
            Console.WriteLine(line.ToString());
        }
        {
            // The same measure of the bare program beside it: the display's own noise.
            var line = new System.Text.StringBuilder("  the same of the bare program (one texture), after its first second:");
            foreach (var r in bare)
            {
                var mean = r.Get("frames", "meanMicros");
                var worst = r.Get("frames", "worstAfterFirstSecondMicros");
                line.Append(CultureInfo.InvariantCulture, $" {worst:0} / {mean:0} us = {worst / mean:0.00};");
            }
            Console.WriteLine(line.ToString());
        }
        if (gameOff.Count == 0) return;
        var oMean = Median(gameOff, "frames", "meanMicros");
        var oP95 = Median(gameOff, "frames", "p95Micros");
        var oneMean = Median(bare, "frames", "meanMicros");
        var oneP95 = Median(bare, "frames", "p95Micros");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the game with atlas pages off (CUTLET_ATLAS=0; {gameOff[^1].Get("textureRuns"):0} texture runs a frame), against bare, one texture: mean {oMean:0} us, ratio {oMean / oneMean:0.00}; p95 {oP95:0} us, ratio {oP95 / oneP95:0.00}"));
    }

    /// <summary>
    /// The busy minute as a player gets it: the game on its real clock (60 steps a second, resting
    /// between frames) in a window, plain and as published, beside the bare program drawing as
    /// much at 60 frames a second (<c>--paced</c>). The figure is the time from each presented
    /// frame to the next after the minute's first second, the worst against the mean: a frame
    /// that stays on screen longer than twice the mean is a stutter a player sees. Each run of the
    /// game lasts its 100 s of play, so this runs on its own (<c>--paced</c>), not with
    /// <c>--game</c>'s figures.
    /// </summary>
    public static void RunPaced(int rounds)
    {
        if (!GameRuns.HasDisplay)
        {
            Console.WriteLine("paced: skipped (no DISPLAY; run the command under xvfb-run, see the README)");
            return;
        }
        var timeout = TimeSpan.FromSeconds(BusyTo / 60.0 + 120);
        string[] args = [.. BusyPlayArgs(), "--frames", BusyTo.ToString(CultureInfo.InvariantCulture)];
        var runs = new List<(string Label, List<RunFigures> Runs, bool Bare)>
        {
            ("the game, plain build", new(), false),
            ("the game, as published for players", new(), false),
            ("the bare program (one texture, --paced)", new(), true),
        };
        var published = GameRuns.PublishForPlayers();
        for (var i = 0; i < rounds; i++)
        {
            var g = GameRuns.RunGame(args, $"{SteadyFrom}-{BusyTo}", timeout);
            runs[0].Runs.Add(g);
            if (published) runs[1].Runs.Add(GameRuns.RunGame(GameRuns.PublishedGameExe, args, $"{SteadyFrom}-{BusyTo}", timeout));
            runs[2].Runs.Add(GameRuns.RunBare([.. BareArgs(g, BusyTo - BusyFrom), "--paced"], timeout));
        }
        Console.WriteLine($"Paced, stage 8 busiest minute on the real clock ({BusyInput}; time from the first present of each game frame to that of the next, frames {SteadyFrom}-{BusyTo}, the bare program's after its first second; goal: none over twice the mean):");
        foreach (var (label, list, bare) in runs)
        {
            if (list.Count == 0) continue;
            var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"  {label}, each run: worst / mean = ratio (frames shown over twice the mean):"));
            foreach (var r in list)
            {
                var mean = r.Get("intervals", "meanMicros");
                var worst = r.Get("intervals", bare ? "worstAfterFirstSecondMicros" : "worstMicros");
                var shown = r.Get("intervals", "count") - (bare ? Math.Min(60, r.Get("intervals", "count")) : 0);
                line.Append(CultureInfo.InvariantCulture, $" {worst / 1000:0.0} / {mean / 1000:0.00} ms = {worst / mean:0.00} ({r.Get("intervals", "overTwiceMean"):0} of {shown:0});");
            }
            Console.WriteLine(line.ToString());
        }
    }

    /// <summary>Process start to the first presented frame, interleaved runs of both programs:
    /// first as players get them (both published, self-contained, compiled ahead of time), then as
    /// plain builds (host/bin/Release, bench/BareMonoGame/bin/Release).</summary>
    public static void RunStartup(int rounds)
    {
        if (!GameRuns.HasDisplay)
        {
            Console.WriteLine("start-up: skipped (no DISPLAY)");
            return;
        }
        if (GameRuns.PublishForPlayers())
            MeasureStartup("as published for players", GameRuns.PublishedGameExe, GameRuns.PublishedBareExe, rounds);
        MeasureStartup("plain builds", GameRuns.GameExe, GameRuns.BareExe, rounds);
    }

    private static void MeasureStartup(string what, string gameExe, string bareExe, int rounds)
    {
        var game = new List<double>();
        var bare = new List<double>();
        var save = Directory.CreateTempSubdirectory("cutlet-bench-start-").FullName;
        var stats = Path.Combine(save, "stats.json");
        try
        {
            // One untimed run of each first, so both start from a warm disk cache.
            GameRuns.TimeToFirstFrame(gameExe, ["--frames", "3", "--save-dir", save, "--stats", "1:" + stats]);
            GameRuns.TimeToFirstFrame(bareExe, ["--frames", "3"]);
            for (var i = 0; i < rounds; i++)
            {
                game.Add(GameRuns.TimeToFirstFrame(gameExe, ["--frames", "3", "--save-dir", save, "--stats", "1:" + stats]));
                bare.Add(GameRuns.TimeToFirstFrame(bareExe, ["--frames", "3"]));
            }
        }
        finally
        {
            try { Directory.Delete(save, recursive: true); } catch (IOException) { }
        }
        var g = Median(game);
        var b = Median(bare);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up ({what}): game {g:0} ms, bare {b:0} ms (ratio {g / b:0.00}; medians of {rounds} interleaved runs, process start to the first presented frame)"));
    }

    /// <summary>Peak working set over a whole play of stage 8 in the window, beside the bare
    /// program drawing as much for as many frames (MB of 2^20 bytes); with several rounds, the
    /// two run in turn and the medians are compared.</summary>
    /// <param name="atlasOffToo">Each round also plays with atlas pages off (<c>CUTLET_ATLAS=0</c>).</param>
    public static void RunPeakMemory(int rounds = 1, bool atlasOffToo = false)
    {
        if (!GameRuns.HasDisplay)
        {
            Console.WriteLine("memory: skipped (no DISPLAY)");
            return;
        }
        const int play = 190 * 60;
        var game = new List<double>();
        var bare = new List<double>();
        var off = new List<double>();
        var gamePublished = new List<double>();
        var barePublished = new List<double>();
        var session = new List<double>();
        var sessionPublished = new List<double>();
        var sessionWhole = new List<double>();
        var gameTall = new List<double>();
        var bareTall = new List<double>();
        var sessionTall = new List<double>();
        // A player's first minutes from a fresh save, the bot playing: splash, top menu (the
        // scene with the most pictures), a play of stage 1, its result, into the play of stage 2.
        string[] sessionArgs = ["--fixed-step", "--autoplay", "--frames", SessionFrames.ToString(CultureInfo.InvariantCulture)];
        var published = GameRuns.PublishForPlayers();
        string[] playArgs = ["--fixed-step", .. BusyPlayArgs(), "--frames", play.ToString(CultureInfo.InvariantCulture)];
        for (var i = 0; i < rounds; i++)
        {
            var g = GameRuns.RunGame(playArgs, $"{BusyFrom}-{BusyTo}", s_timeout);
            var b = GameRuns.RunBare(BareArgs(g, play), s_timeout);
            game.Add(g.Get("peakWorkingSetBytes") / (1 << 20));
            bare.Add(b.Get("peakWorkingSetBytes") / (1 << 20));
            if (atlasOffToo)
                off.Add(GameRuns.RunGame(playArgs, $"{BusyFrom}-{BusyTo}", s_timeout, s_atlasOff).Get("peakWorkingSetBytes") / (1 << 20));
            session.Add(GameRuns.RunGame(sessionArgs, "1", s_timeout).Get("peakWorkingSetBytes") / (1 << 20));
            // The same with the pictures whole, as a window of 1280 × 1920 or more holds them.
            sessionWhole.Add(GameRuns.RunGame(sessionArgs, "1", s_timeout, s_wholePictures).Get("peakWorkingSetBytes") / (1 << 20));
            // Both in a tall window, as large as a phone's screen, where the game holds its
            // pictures at seven eighths and the bare program's window is as large as the game's.
            var tall = GameRuns.RunGame([.. playArgs, "--size", TallWindow], $"{BusyFrom}-{BusyTo}", s_timeout);
            gameTall.Add(tall.Get("peakWorkingSetBytes") / (1 << 20));
            bareTall.Add(GameRuns.RunBare([.. BareArgs(tall, play), "--size", TallWindow], s_timeout).Get("peakWorkingSetBytes") / (1 << 20));
            sessionTall.Add(GameRuns.RunGame([.. sessionArgs, "--size", TallWindow], "1", s_timeout).Get("peakWorkingSetBytes") / (1 << 20));
            if (published)
            {
                sessionPublished.Add(GameRuns.RunGame(GameRuns.PublishedGameExe, sessionArgs, "1", s_timeout).Get("peakWorkingSetBytes") / (1 << 20));
                // As players get both: self-contained, compiled ahead (the game also without tiers,
                // its code compiled in the background from its first frame).
                gamePublished.Add(GameRuns.RunGame(GameRuns.PublishedGameExe, playArgs, $"{BusyFrom}-{BusyTo}", s_timeout).Get("peakWorkingSetBytes") / (1 << 20));
                barePublished.Add(GameRuns.RunBare(GameRuns.PublishedBareExe, BareArgs(g, play), s_timeout).Get("peakWorkingSetBytes") / (1 << 20));
            }
            if (rounds > 1) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  round {i + 1}: game {game[^1]:0.0} MB, bare {bare[^1]:0.0} MB{(atlasOffToo ? $", game with atlas pages off {off[^1]:0.0} MB" : "")}{(published ? $"; as published: game {gamePublished[^1]:0.0} MB, bare {barePublished[^1]:0.0} MB" : "")}"));
        }
        var gm = Median(game);
        var bm = Median(bare);
        var what = rounds > 1 ? $" (medians of {rounds} interleaved runs)" : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak working set over a whole play of stage 8, plain builds: game {gm:0} MB, bare {bm:0} MB (ratio {gm / bm:0.00}, difference {gm - bm:0} MB){what}"));
        var bp = published ? Median(barePublished) : 0;
        if (published)
        {
            var gp = Median(gamePublished);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  as published for players: game {gp:0} MB, bare {bp:0} MB (ratio {gp / bp:0.00}, difference {gp - bp:0} MB){what}"));
        }
        var sm = Median(session);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak working set over a player's first {SessionFrames / 60} s from a fresh save (splash, top menu, stage 1 and its result, into stage 2; the bot playing), against the bare program's above: plain build {sm:0} MB (difference {sm - bm:0} MB){(published ? string.Create(CultureInfo.InvariantCulture, $", as published {Median(sessionPublished):0} MB (difference {Median(sessionPublished) - bp:0} MB)") : "")}{what}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the same session with every picture whole (CUTLET_HALF=0, as a window of 1280 × 1920 or more holds them), plain build: {Median(sessionWhole):0} MB (difference {Median(sessionWhole) - bm:0} MB)"));
        var bt = Median(bareTall);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"in a window of {TallWindow.Replace("x", " × ", StringComparison.Ordinal)} (the game's pictures at seven eighths of their size), plain builds: a play of stage 8: game {Median(gameTall):0} MB, bare {bt:0} MB (difference {Median(gameTall) - bt:0} MB); the session: game {Median(sessionTall):0} MB (difference {Median(sessionTall) - bt:0} MB){what}"));
        if (off.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the game with atlas pages off (CUTLET_ATLAS=0): {Median(off):0} MB (difference to bare {Median(off) - bm:0} MB)"));
    }

    private const int SessionFrames = 16_000;

    /// <summary>The tall window of the memory comparison, where the game holds its pictures at seven eighths of their size.</summary>
    private const string TallWindow = "1080x1920";

    private static string BusyInput => GameRuns.GameHasOption("--autoplay") ? "played by the bot" : "a scripted cook";

    /// <summary>Stage 8 played by the bot when the game has one, else by a scripted cook who
    /// breads, fries and carries a cutlet rice bowl to table 4 every five seconds.</summary>
    private static string[] BusyPlayArgs() =>
        GameRuns.GameHasOption("--autoplay")
            ? ["--scene", "PlayScene", "--stage", "8", "--autoplay"]
            : ["--scene", "PlayScene", "--stage", "8", "--script", Path.Combine(GameRuns.RepoRoot, "host", "scripts", "cook-loop.txt")];

    private static string[] BareArgs(RunFigures game, int frames) =>
    [
        "--sprites", Math.Max(1, game.Get("spritesDrawn")).ToString("0", CultureInfo.InvariantCulture),
        "--pixels", Math.Max(1, game.Get("pixelsDrawn")).ToString("0", CultureInfo.InvariantCulture),
        "--texts", Math.Max(1, game.Get("textsDrawn")).ToString("0", CultureInfo.InvariantCulture),
        "--frames", frames.ToString(CultureInfo.InvariantCulture),
    ];

    private static string PauseScript()
    {
        var path = Path.Combine(Path.GetTempPath(), $"cutlet-bench-pause-{Environment.ProcessId}.txt");
        File.WriteAllText(path, "# The pause button at the right of the top band.\n300 tap world 23.2 36.8\n");
        return path;
    }

    private static string Gcs(RunFigures f) =>
        f.Root.TryGetProperty("gcCollections", out var g) && g.GetArrayLength() == 3
            ? $"{g[0].GetInt32()}/{g[1].GetInt32()}/{g[2].GetInt32()}"
            : "?";

    private static double Median(List<RunFigures> runs, string group, string name) =>
        Median(runs.ConvertAll(r => r.Get(group, name)));

    private static double Median(List<double> values)
    {
        var sorted = values.FindAll(v => !double.IsNaN(v));
        if (sorted.Count == 0) return double.NaN;
        sorted.Sort();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
