/*
 * Launches the game, the bare program and dotnet publish as child processes and turns the JSON
 * that measured runs leave behind into RunFigures. RunGame and RunBare choose a temporary stats
 * path, start the program through RunCaptured, and parse the file before deleting it.
 * TimeToFirstFrame watches the live output instead, though both ways build their start settings in
 * StartInfo. The published paths hold programs once PublishForPlayers has returned true, and its
 * outcome is kept in s_published for the life of the process.
 */
using System.Diagnostics;
using System.Text.Json;

namespace CutletDiner.Benchmarks;

/// <summary>The figures one run wrote with --stats (the game's) or the bare program's.</summary>
internal sealed record RunFigures(JsonElement Root)
{
    /// <summary>
    /// A missing group, a missing name or a value that is not a number gives NaN instead of an
    /// exception. A bare run without samples, for one, has no meanMicros. GameBench's Median drops
    /// NaN entries, so such a run does not distort the result.
    /// </summary>
    public double Get(string group, string name) =>
        Root.TryGetProperty(group, out var g) && g.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN;

    public double Get(string name) =>
        Root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN;

    public string Scene => Root.TryGetProperty("scene", out var v) ? v.GetString() ?? "?" : "?";
}

/// <summary>Starts the built game and the bare MonoGame program as child processes, one program per
/// process, and reads what they measured of themselves.</summary>
internal static class GameRuns
{
    /// <summary>
    /// Searched for once, when the class is first used. If the search fails, its exception reaches
    /// the caller wrapped in a TypeInitializationException.
    /// </summary>
    public static string RepoRoot { get; } = FindRepoRoot();

    /// <summary>
    /// Built from fixed folder names, so a change of target framework or configuration has to be
    /// repeated here and in BareExe.
    /// </summary>
    public static string GameExe => Exe(Path.Combine(RepoRoot, "host", "bin", "Release", "net10.0", "CutletDiner.Desktop"));

    public static string BareExe => Exe(Path.Combine(RepoRoot, "bench", "BareMonoGame", "bin", "Release", "net10.0", "BareMonoGame"));

    /// <summary>Both programs as players get them: published for this machine's runtime,
    /// self-contained and compiled ahead of time (see <see cref="PublishForPlayers"/>).</summary>
    public static string PublishedGameExe => Exe(Path.Combine(PublishRoot, "game", "CutletDiner.Desktop"));

    public static string PublishedBareExe => Exe(Path.Combine(PublishRoot, "bare", "BareMonoGame"));

    private static string PublishRoot => Path.Combine(RepoRoot, "bench", "Benchmarks", "bin", "players");

    /// <summary>Publishes the game and the bare program the way the game is shipped
    /// (<c>dotnet publish -c Release -r RID --self-contained</c>); false, saying why, when that fails.</summary>
    public static bool PublishForPlayers()
    {
        // A failure is remembered as well as a success, so later calls neither publish again nor
        // repeat the message.
        if (s_published is { } done) return done;
        s_published = Publish();
        return s_published.Value;
    }

    private static bool? s_published;

    private static bool Publish()
    {
        var rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        foreach (var (project, folder) in new[] { ("host/CutletDiner.Desktop.csproj", "game"), ("bench/BareMonoGame/BareMonoGame.csproj", "bare") })
        {
            var (code, output) = RunCaptured("dotnet", ["publish", Path.Combine(RepoRoot, project), "-c", "Release", "-r", rid, "--self-contained", "-o", Path.Combine(PublishRoot, folder), "--nologo", "-v", "q"], TimeSpan.FromMinutes(10));
            // The first failure ends the loop, because comparisons of published builds need both
            // programs.
            if (code != 0)
            {
                Console.WriteLine($"publishing {project} for {rid} failed ({code}):\n{Tail(output)}");
                return false;
            }
        }
        return true;
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>True when the built game knows the option (read from its --help).</summary>
    public static bool GameHasOption(string option)
    {
        // Starts the game on every call, as nothing is cached, and ignores the exit code: a game
        // that fails on --help simply appears to lack the option.
        var (_, output) = RunCaptured(GameExe, ["--help"], TimeSpan.FromSeconds(30));
        // The space or line end after the name stops a shorter option from matching a longer one:
        // "--frame" is not found in "--frames N".
        return output.Contains(option + " ", StringComparison.Ordinal) || output.Contains(option + "\n", StringComparison.Ordinal);
    }

    /// <summary>Runs the game with <paramref name="args"/> plus a --stats request and returns its figures.</summary>
    public static RunFigures RunGame(IEnumerable<string> args, string statsRange, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null) =>
        RunGame(GameExe, args, statsRange, timeout, environment);

    /// <summary>Runs the game program <paramref name="exe"/> (a plain build or the one published for players).</summary>
    public static RunFigures RunGame(string exe, IEnumerable<string> args, string statsRange, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var stats = TempFile("stats.json");
        // A new, empty save folder for every run, so progress saved by one run cannot change what
        // the next one measures.
        var save = Directory.CreateTempSubdirectory("cutlet-bench-save-").FullName;
        try
        {
            // The game takes the frame range and the path in one value, such as 61-240:PATH. The
            // bare program takes the path alone.
            var all = new List<string>(args) { "--save-dir", save, "--stats", $"{statsRange}:{stats}" };
            var (code, output) = RunCaptured(exe, all, timeout, environment);
            // Exit code 0 without a stats file counts as a failure too, since there would be
            // nothing to read.
            if (code != 0 || !File.Exists(stats))
                throw new InvalidOperationException($"the game exited with {code}:\n{Tail(output)}");
            return Read(stats);
        }
        finally
        {
            TryDelete(stats);
            // A folder that is still in use is left behind; throwing here would hide the run's
            // result or its real error.
            try { Directory.Delete(save, recursive: true); } catch (IOException) { }
        }
    }

    public static RunFigures RunBare(IEnumerable<string> args, TimeSpan timeout) => RunBare(BareExe, args, timeout);

    public static RunFigures RunBare(string exe, IEnumerable<string> args, TimeSpan timeout)
    {
        var stats = TempFile("bare.json");
        try
        {
            var all = new List<string>(args) { "--stats", stats };
            var (code, output) = RunCaptured(exe, all, timeout);
            if (code != 0 || !File.Exists(stats))
                throw new InvalidOperationException($"the bare program exited with {code}:\n{Tail(output)}");
            return Read(stats);
        }
        finally
        {
            TryDelete(stats);
        }
    }

    /// <summary>Milliseconds from starting the process to its "first frame presented" line.</summary>
    public static double TimeToFirstFrame(string exe, IReadOnlyList<string> args)
    {
        var psi = StartInfo(exe, args);
        // Started before the process, so that creating it is part of the measured time.
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + exe);
        // Remains NaN, and is returned as such, if the line does not appear within the wait.
        double ms = double.NaN;
        using var seen = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.Contains("first frame presented", StringComparison.Ordinal) && !seen.IsSet)
            {
                // Runs on another thread: the time is stored before the event is set, so the
                // waiting thread finds it there once it wakes.
                ms = sw.Elapsed.TotalMilliseconds;
                seen.Set();
            }
        };
        // The text is dropped, but the pipe still has to be emptied; a child that fills it would
        // block on its next write.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Up to 60 s for the line and then up to 60 s more for the exit, after which the process
        // and its children are killed.
        seen.Wait(TimeSpan.FromSeconds(60));
        if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
        return ms;
    }

    private static (int Code, string Output) RunCaptured(string exe, IReadOnlyList<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = StartInfo(exe, args);
        // Added on top of the inherited variables and after StartInfo's own, so a value given here
        // wins.
        if (environment is not null)
            foreach (var (key, value) in environment) psi.Environment[key] = value;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + exe);
        var output = new System.Text.StringBuilder();
        // Output and error lines arrive on different threads and share one builder, hence the
        // lock. How the two streams interleave is not fixed.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(exe)} did not finish within {timeout.TotalSeconds:0} s");
        }
        // The wait with a timeout can return while the last lines are still being delivered. This
        // one also waits for both streams to end, so the text returned is complete.
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    private static ProcessStartInfo StartInfo(string exe, IReadOnlyList<string> args)
    {
        // The child works in the temporary folder, so relative paths among its arguments would
        // resolve there; callers pass full ones.
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // ArgumentList does the quoting, so paths with spaces arrive as one argument.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Silent sound device where there is none, the same for both programs.
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") is null) psi.Environment["ALSOFT_DRIVERS"] = "null";
        return psi;
    }

    private static RunFigures Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The clone outlives the document, which is disposed on return; without it later reads
        // through RunFigures would throw.
        return new RunFigures(doc.RootElement.Clone());
    }

    private static string TempFile(string name) => Path.Combine(Path.GetTempPath(), $"cutlet-bench-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { }
    }

    /// <summary>
    /// Keeps the last 2000 characters, as the error usually stands at the end of the output.
    /// </summary>
    private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];

    private static string Exe(string pathWithoutExtension) =>
        OperatingSystem.IsWindows() ? pathWithoutExtension + ".exe" : pathWithoutExtension;

    private static string FindRepoRoot()
    {
        // Climbs from the program's own folder rather than the current directory, so the
        // benchmarks can be started from anywhere.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CutletDiner.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository (CutletDiner.sln) was not found above " + AppContext.BaseDirectory);
    }
}
