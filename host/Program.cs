/*
 * Turns the command line into one run of the game, and the way that run ends into an exit status.
 * Run parses the options, answers a help request at once, checks the script and log file, then
 * starts either the headless session or the window. Start failures reach it as exceptions or, from
 * the window, as values left on the game object; both end as an "error:" line on standard error.
 */
using CutletDiner.Desktop;
using CutletDiner.Platform;

return Program.Run(args);

/// <summary>The game's entry point: reads the command line, then runs the window or a headless loop.</summary>
public static partial class Program
{
    public static int Run(string[] args)
    {
        HostOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            return BadCommandLine(e.Message);
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }

        try
        {
            // A script or a log file fails before anything starts, so that a typo costs no window.
            var script = options.ScriptFile is { } file ? InputScript.Load(file) : null;
            if (options.LogFile is { } logFile) CheckLogFile(logFile);
            return options.Headless ? RunHeadless(options, script) : RunWindow(options, script);
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 2;
        }
        catch (HostStartException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return e.ExitCode;
        }
        catch (CommandLineException e)
        {
            return BadCommandLine(e.Message);
        }
    }

    private static int BadCommandLine(string message)
    {
        Console.Error.WriteLine("error: " + message);
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }

    /// <summary>The log file can be made and written, or the run ends here with status 2.</summary>
    private static void CheckLogFile(string path)
    {
        // The probe is closed on return, before either kind of run begins.
        using var probe = new Log { WriteToStandardError = false };
        try { probe.OpenFile(path); }
        catch (IOException e) { throw new HostStartException(e.Message, exitCode: 2); }
    }

    private static int RunHeadless(HostOptions options, InputScript? script)
    {
        var (width, height) = options.Size;
        using var session = new HostSession(options, script, width, height, audio: null, live: null);
        session.RunHeadless();
        return session.ExitCode;
    }

    private static int RunWindow(HostOptions options, InputScript? script)
    {
        using var game = new DesktopGame(options, script);
        try
        {
            game.Run();
        }
        finally
        {
            // Runs even when the game throws; the session is null if the game ended before making
            // one.
            game.Session?.Dispose();
        }
        // Read before the exit codes, since a failed start is reported here by value, not thrown.
        if (game.StartFailure is { } failure)
        {
            Console.Error.WriteLine("error: " + failure.Message);
            return failure.ExitCode;
        }
        if (game.StartError is { } error) return BadCommandLine(error);
        // The larger status wins, so a zero from one cannot hide a failure in the other: 0 and 3
        // give 3.
        return Math.Max(game.ExitCode, game.Session?.ExitCode ?? 0);
    }
}
