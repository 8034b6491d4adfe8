using System.Diagnostics;
using System.Text;

namespace CutletDiner.Desktop.Tests;

/// <summary>Tests that touch class-wide state (the engine's current instance, the game's save values).</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection;

/// <summary>Tests that launch the built game: one game per process, one process at a time.</summary>
[CollectionDefinition("HostProcess", DisableParallelization = true)]
public sealed class HostProcessCollection;

/// <summary>What a finished run of the game printed and returned.</summary>
public sealed record HostRun(int ExitCode, string StdOut, string StdErr)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
}

/// <summary>Finds and runs the host's build output as a child process.</summary>
public static class Host
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(2);

    /// <summary>The repository's root (the folder of the solution file).</summary>
    public static string RepoRoot { get; } = FindRepoRoot();

    /// <summary>host/bin/&lt;configuration&gt;/net10.0/CutletDiner.Desktop.dll, built with this test project.</summary>
    public static string HostDll
    {
        get
        {
            // This assembly lives in tests/Host.Tests/bin/<configuration>/net10.0/.
            var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var configuration = tfm.Parent!.Name;
            var dll = Path.Combine(RepoRoot, "host", "bin", configuration, tfm.Name, "CutletDiner.Desktop.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException($"The host is not built: {dll}");
            return dll;
        }
    }

    public static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    public static string XvfbRun { get; } = FindOnPath("xvfb-run") ?? "";

    public static bool HasXvfb => XvfbRun.Length > 0;

    public static string Xdotool { get; } = FindOnPath("xdotool") ?? "";

    /// <summary>Whether ImageMagick's import, which takes a picture of a window, is installed.</summary>
    public static bool HasImport { get; } = FindOnPath("import") is not null;

    public static string Xprop { get; } = FindOnPath("xprop") ?? "";

    /// <summary>Runs the game with <paramref name="args"/>: in a window under Xvfb with a silent sound
    /// device when <paramref name="window"/>, else with --headless.</summary>
    public static HostRun Run(bool window, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (window)
        {
            psi.FileName = XvfbRun;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x1024x24");
            psi.ArgumentList.Add("dotnet");
            psi.Environment["ALSOFT_DRIVERS"] = "null";
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(HostDll);
        if (!window) psi.ArgumentList.Add("--headless");
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(s_timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {s_timeout.TotalSeconds} s.\n{stderr}");
        }
        p.WaitForExit();
        return new HostRun(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Runs the bash <paramref name="script"/> (which starts the game and drives its window
    /// through the X server) under Xvfb with a silent sound device, for at most
    /// <paramref name="timeout"/>.</summary>
    public static HostRun XvfbScript(string script, string workingDirectory, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(XvfbRun) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = workingDirectory };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", script }) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(script)} did not end within {timeout.TotalSeconds} s.");
        }
        return new HostRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The lines of a script run under Xvfb that start <paramref name="command"/>
    /// (the game's, quoted) in the background as $game and find its window as $wid and the root
    /// window, to give the focus to, as $root.</summary>
    public static string StartInScript(string command) => $"""
        {command} &
        game=$!
        wid=$(xdotool search --sync --name '{DesktopGame.Title}' | head -n 1)
        root=$(xdotool search --maxdepth 0 --name '.*' | head -n 1)
        """;

    /// <summary>Runs the game with --headless and <paramref name="args"/>.</summary>
    public static HostRun Headless(params string[] args) => Run(false, args);

    /// <summary>A fresh folder for one test's files.</summary>
    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cutlet-host-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CutletDiner.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("CutletDiner.sln not found above " + AppContext.BaseDirectory);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>A test that drives the real X window (xdotool) and reads it (xprop): skipped, saying
/// why, where Xvfb, xdotool or xprop is not installed.</summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    public PointerWindowFactAttribute()
    {
        if (!Host.HasXvfb) Skip = "xvfb-run is not installed (./test.sh installs it: apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0).";
        else if (Host.Xdotool.Length == 0) Skip = "xdotool is not installed (./test.sh installs it: apt-get install xdotool).";
        else if (Host.Xprop.Length == 0) Skip = "xprop is not installed (./test.sh installs it: apt-get install x11-utils).";
    }
}

/// <summary>A test that drives the real X window and takes a picture of it with ImageMagick's
/// import: skipped, saying why, where any of them is not installed.</summary>
public sealed class WindowPictureFactAttribute : FactAttribute
{
    public WindowPictureFactAttribute()
    {
        Skip = new PointerWindowFactAttribute().Skip;
        if (Skip is null && !Host.HasImport) Skip = "ImageMagick's import is not installed (./test.sh installs it: apt-get install imagemagick).";
    }
}

/// <summary>A test that needs a real window: skipped, saying why, where Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Host.HasXvfb) Skip = "xvfb-run is not installed (./test.sh installs it: apt-get install xvfb xauth libgl1-mesa-dri libglx-mesa0).";
    }
}

/// <summary>A test class whose every test has a fresh folder of its own (<see cref="Dir"/>, files
/// in it by <see cref="F"/>), deleted when the test is over.</summary>
public abstract class TempFolderTest : IDisposable
{
    protected string Dir { get; } = Host.TempDir();

    protected string F(string name) => Path.Combine(Dir, name);

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
