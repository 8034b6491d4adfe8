/*
 * Turns the program's arguments into a HostOptions, or throws a CommandLineException whose message
 * says what was wrong. Parse walks the arguments once, takes an option's value from the argument
 * after it, and hands numbers and compound values to the small parsers below, which rely on Int
 * for whole numbers. After the walk it refuses combinations that cannot run together. File and
 * folder names are stored as text here, not opened. HostStartException is for a run that fails to
 * start later; DesktopGame catches both kinds while it builds the session and turns them into an
 * exit status.
 */
using System.Globalization;
using CutletDiner.Platform;

namespace CutletDiner.Desktop;

/// <summary>A frame number and a file: what --screenshot and --dump take.</summary>
public readonly record struct FrameFile(int Frame, string Path);

/// <summary>The frames --stats measures and the file its figures go to.</summary>
public readonly record struct StatsRequest(int From, int To, string Path);

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// In the nullable properties below, null means the option was not given, which leaves the
    /// default to the code that reads it. The flags start false and the two lists start empty.
    /// </summary>
    public bool ShowHelp { get; set; }
    public string? Scene { get; set; }
    public string? SaveDirectory { get; set; }
    public int? Seed { get; set; }
    /// <summary>
    /// DesktopGame passes this on to FrameLoop as its lockstep argument.
    /// </summary>
    public bool FixedStep { get; set; }
    /// <summary>
    /// Also keeps the window's game running without focus: DesktopGame counts a run with a frame
    /// count, a script or autoplay as automated.
    /// </summary>
    public int? Frames { get; set; }
    public string? ScriptFile { get; set; }
    public string? ReplayFile { get; set; }
    public List<FrameFile> Screenshots { get; } = new();
    public List<FrameFile> Dumps { get; } = new();
    public bool Headless { get; set; }
    public string? LogFile { get; set; }
    public int? Stage { get; set; }
    public float? PlayResult { get; set; }
    public (int Width, int Height)? WindowSize { get; set; }
    public string? Language { get; set; }
    public StatsRequest? Stats { get; set; }
    public bool AutoPlay { get; set; }
    public bool WarmCode { get; set; }

    /// <summary>The window's (or the headless screen's) size: <see cref="WindowSize"/> or the default.</summary>
    public (int Width, int Height) Size => WindowSize ?? (DesktopGame.DefaultWidth, DesktopGame.DefaultHeight);
}

/// <summary>A command line that cannot be run; the message says why.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>A run that cannot start (a log file that cannot be written): a one-line error and the exit status.</summary>
public sealed class HostStartException(string message, int exitCode) : Exception(message)
{
    /// <summary>
    /// DesktopGame copies this into its own ExitCode, whereas a CommandLineException there gives
    /// the fixed status 2.
    /// </summary>
    public int ExitCode { get; } = exitCode;
}

/// <summary>Reads the game's command line.</summary>
public static class CommandLine
{
    /// <summary>
    /// Both stage bounds are inclusive; --stage is checked against them.
    /// </summary>
    public const int FirstStage = 1;
    public const int LastStage = ResultScene.LastStage;

    /// <summary>
    /// The stage range and the default window size are typed into this text, so change them by hand
    /// along with FirstStage, LastStage and DesktopGame's default width and height.
    /// </summary>
    public const string Usage =
        """
        Usage: CutletDiner.Desktop [options]

        Play with the mouse (it stands in for a finger). Keys: M mutes and unmutes the sound,
        F11 or Alt+Enter switches full screen.

        Options:
          --help, -h              Show this text and exit.
          --scene NAME            Start in the scene NAME instead of the start scene
                                  (e.g. PlayScene, DemoScene).
          --stage N               Stage to play (1 to 8) when starting straight in PlayScene
                                  or ResultScene.
          --play-result R         The play's result (0 to 1) when starting straight in ResultScene.
          --save-dir DIR          Keep the saved progress in DIR (default: the user's data folder).
          --size WxH              Open the window (or the headless screen) at W × H pixels
                                  (default 600x900).
          --seed N                Seed of the game's random generator.
          --fixed-step            Every frame advances exactly 1/60 s, so a run is reproducible
                                  (the seed then defaults to 0).
          --frames N              Quit after N frames.
          --script FILE           Play the input events of FILE, by frame number (see README).
          --replay FILE           Watch the recorded play FILE (a .cdreplay from the save
                                  folder's replays/); leaving it opens the top menu.
          --screenshot FRAME:PATH Save frame FRAME as a PNG picture at PATH (repeatable).
          --dump FRAME:PATH       Write the scene's state after frame FRAME as JSON to PATH
                                  (repeatable).
          --headless              Run without a window, graphics or sound, as fast as possible
                                  (no screenshots; dumps work).
          --log FILE              Also write the log to FILE.
          --lang CODE             Show the game in language CODE (ja or en) for this run.
          --stats FROM[-TO]:PATH  Measure frames FROM to TO (or to the end of the run): step
                                  cost, bytes allocated, displayed frames, start-up and peak
                                  memory, written as JSON to PATH when the run ends.
          --autoplay              The game plays itself, menus and all; with --scene PlayScene
                                  it plays that one stage and stops at its result screen.
          --warm-code             Compile the game's code before the first frame (a window
                                  otherwise does it in the background once its first frame is
                                  shown): a headless run then steps as a play after the splash.

        Exit status: 0 after a normal run, 2 for a bad command line or script, 1 for a failure.
        """;

    /// <summary>
    /// Option names are matched exactly, case included, and a value must be an argument of its own:
    /// "--size=600x900" is an unknown option. --help does not stop the walk, so a bad argument
    /// after it still throws. An empty list gives the defaults.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the value of the current option and moves i past it, so the loop does not read
            // the value as an option. Call it once per option, since a second call would take one
            // more argument.
            string Value()
            {
                // Two leading dashes mean the value was forgotten: "--frames --headless" stops
                // here with a message about --frames. A single dash passes, which is what lets
                // "--seed -5" through.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value.");
                return args[++i];
            }

            switch (arg)
            {
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--scene":
                    o.Scene = Value();
                    if (o.Scene.Length == 0) throw new CommandLineException("--scene needs a scene name.");
                    break;
                case "--stage": o.Stage = Int(arg, Value(), FirstStage, LastStage); break;
                case "--play-result": o.PlayResult = Fraction(arg, Value()); break;
                case "--size": o.WindowSize = Size(arg, Value()); break;
                case "--save-dir":
                    o.SaveDirectory = Value();
                    if (o.SaveDirectory.Length == 0) throw new CommandLineException("--save-dir needs a folder.");
                    break;
                case "--seed": o.Seed = Int(arg, Value(), int.MinValue, int.MaxValue); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--frames": o.Frames = Int(arg, Value(), 1, int.MaxValue); break;
                case "--script": o.ScriptFile = Value(); break;
                case "--replay": o.ReplayFile = Value(); break;
                // The repeatable options add to a list; the others assign, so when one of those is
                // given twice the last value stands.
                case "--screenshot": o.Screenshots.Add(ParseFrameFile(arg, Value())); break;
                case "--dump": o.Dumps.Add(ParseFrameFile(arg, Value())); break;
                case "--headless": o.Headless = true; break;
                case "--log": o.LogFile = Value(); break;
                case "--lang": o.Language = Value(); break;
                case "--stats": o.Stats = ParseStats(arg, Value()); break;
                case "--autoplay": o.AutoPlay = true; break;
                case "--warm-code": o.WarmCode = true; break;
                default:
                    // The leading dash picks the wording: "-x" is an unknown option, "foo.txt" an
                    // unexpected argument.
                    throw new CommandLineException(arg.StartsWith('-') ? $"unknown option '{Excerpt(arg)}'." : $"unexpected argument '{Excerpt(arg)}'.");
            }
        }
        // The combinations are checked after the loop, when the options are complete, so the order
        // they were typed in does not matter.
        if (o.ReplayFile is not null && o.Scene is not null)
            throw new CommandLineException("--replay opens the play scene itself and cannot be used with --scene.");
        if (o.AutoPlay && o.ScriptFile is not null)
            throw new CommandLineException("--autoplay and --script both drive the pointer; give one of them.");
        if (o.AutoPlay && o.ReplayFile is not null)
            throw new CommandLineException("--autoplay and --replay both drive the pointer; give one of them.");
        if (o.Headless && o.Screenshots.Count > 0)
            throw new CommandLineException("--screenshot needs a window and is not available with --headless (use --dump).");
        return o;
    }

    /// <summary>"FRAME:PATH", split at the first colon.</summary>
    public static FrameFile ParseFrameFile(string option, string text)
    {
        // Taking the first colon lets the path hold more of them: "12:C:\out.png" gives frame 12
        // and the path "C:\out.png".
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        // An index of -1 means no colon, 0 an empty frame number, and the last index an empty
        // path.
        if (colon <= 0 || colon == text.Length - 1)
            throw new CommandLineException($"{option} wants FRAME:PATH, got '{Excerpt(text)}'.");
        var frame = Int(option, text[..colon], 1, int.MaxValue);
        return new FrameFile(frame, text[(colon + 1)..]);
    }

    /// <summary>"FROM:PATH" or "FROM-TO:PATH".</summary>
    public static StatsRequest ParseStats(string option, string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1)
            throw new CommandLineException($"{option} wants FROM:PATH or FROM-TO:PATH, got '{Excerpt(text)}'.");
        var range = text[..colon];
        // The dash is looked for before the colon, so a hyphen in the path does not make a range.
        var dash = range.IndexOf('-', StringComparison.Ordinal);
        // A range that starts with a dash, such as "-5:a.json", leaves empty text here, which Int
        // refuses; it is not read as minus five.
        var from = Int(option, dash < 0 ? range : range[..dash], 1, int.MaxValue);
        // Using from as the lowest allowed end refuses "20-10:a.json" and accepts "20-20:a.json",
        // a single frame. With no dash the end is int.MaxValue, so the measuring has no end of its
        // own.
        var to = dash < 0 ? int.MaxValue : Int(option, range[(dash + 1)..], from, int.MaxValue);
        return new StatsRequest(from, to, text[(colon + 1)..]);
    }

    /// <summary>
    /// Splits at the first x of either case, so "600X900" works too. Each side must be from 100 to
    /// 8192. A second x stays in the height: "600x900x2" hands "900x2" to Int, which refuses it.
    /// </summary>
    private static (int, int) Size(string option, string text)
    {
        var x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (x <= 0 || x == text.Length - 1) throw new CommandLineException($"{option} wants WIDTHxHEIGHT, got '{Excerpt(text)}'.");
        return (Int(option, text[..x], 100, 8192), Int(option, text[(x + 1)..], 100, 8192));
    }

    private static float Fraction(string option, string text)
    {
        // The invariant culture makes the decimal sign a point whatever the system's language. The
        // finite test is needed for "NaN", which parses but is neither below 0 nor above 1, and so
        // would pass the range test that follows.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new CommandLineException($"{option} wants a number from 0 to 1, got '{Excerpt(text)}'.");
        if (v is < 0f or > 1f)
            throw new CommandLineException($"{option} wants a number from 0 to 1, got {Excerpt(text)}.");
        return v;
    }

    /// <summary>
    /// Parses a whole number with min and max both allowed; on failure the message names the
    /// option, the accepted range and an excerpt of the text.
    /// </summary>
    private static int Int(string option, string text, int min, int max)
    {
        // An upper bound of int.MaxValue is not worth telling the user, so --frames asks for "at
        // least 1". --seed spans the whole int range and gets the message with both ends.
        var range = max == int.MaxValue && min > int.MinValue
            ? string.Create(CultureInfo.InvariantCulture, $"a whole number of at least {min}")
            : string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}");
        // Digits with at most a leading minus: "+3", " 3" and "3.0" are not what anyone types for a number of frames.
        var digits = text.StartsWith('-') ? text.AsSpan(1) : text.AsSpan();
        // Empty text and a lone "-" leave no digits and fail here.
        var plain = digits.Length > 0 && !digits.ContainsAnyExcept("0123456789");
        // The digit test cannot see overflow; TryParse does, so "2147483648", one more than an int
        // holds, is refused like other bad input.
        if (!plain || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new CommandLineException($"{option} wants {range}, got '{Excerpt(text)}'.");
        return v;
    }

    /// <summary>At most a short piece of an argument, for an error message.</summary>
    private static string Excerpt(string text) => InputScript.Excerpt(text);
}
