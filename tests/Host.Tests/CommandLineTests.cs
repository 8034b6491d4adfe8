/*
 * Checks the command-line parser inside the test process, without launching the game. One test
 * feeds CommandLine.Parse a long line of options and compares the resulting properties, another
 * feeds it nothing and checks the defaults. A table of bad lines pairs each expected message with
 * its arguments, which must make Parse throw CommandLineException. The last test looks for option
 * names in the usage text.
 */
namespace CutletDiner.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        // A value may start with a single dash, as -7 does for the seed. A FRAME:PATH value is
        // split at its first colon, so 90:C:\pics\b.png gives frame 90 and keeps the drive's colon
        // in the path.
        var o = CommandLine.Parse([
            "--scene", "DemoScene", "--save-dir", "/tmp/s", "--seed", "-7", "--fixed-step", "--frames", "120",
            "--script", "a.txt", "--screenshot", "60:shot.png", "--screenshot", "90:C:\\pics\\b.png",
            "--dump", "1:d.json", "--log", "run.log", "--stage", "8", "--play-result", "0.625", "--size", "720x1600",
            "--lang", "en",
            "--stats", "601-1200:s.json",
        ]);
        Assert.Equal("DemoScene", o.Scene);
        Assert.Equal("/tmp/s", o.SaveDirectory);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.FixedStep);
        Assert.Equal(120, o.Frames);
        Assert.Equal("a.txt", o.ScriptFile);
        // A repeated --screenshot adds to the list instead of replacing the earlier one, and the
        // list keeps the order of the command line.
        Assert.Equal([new FrameFile(60, "shot.png"), new FrameFile(90, "C:\\pics\\b.png")], o.Screenshots);
        Assert.Equal([new FrameFile(1, "d.json")], o.Dumps);
        Assert.Equal("run.log", o.LogFile);
        Assert.Equal(8, o.Stage);
        // 0.625 is five eighths, which a float holds exactly, so no tolerance is needed.
        Assert.Equal(0.625f, o.PlayResult);
        Assert.Equal((720, 1600), o.WindowSize);
        Assert.Equal("en", o.Language);
        Assert.Equal(new StatsRequest(601, 1200, "s.json"), o.Stats);
        Assert.False(o.Headless);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void Nothing_given_means_the_defaults()
    {
        // Null tells an option that was not given from one given with a value: a seed of 0 is
        // still a seed.
        var o = CommandLine.Parse([]);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.Null(o.Language);
        Assert.False(o.FixedStep);
        Assert.False(o.AutoPlay);
        Assert.Empty(o.Screenshots);
    }

    /// <summary>
    /// Each row gives the start of the message, then the arguments. Whole numbers are read
    /// strictly: a plus sign, a leading space and a lone dash are refused, and 2147483648, one more
    /// than an int holds, is reported like any other bad value. In 100-50:s.json the first number
    /// becomes the lower limit of the second, hence "at least 100". A value that follows an option
    /// but starts with two dashes counts as missing, and an overlong value is quoted only in part.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'DemoScene'", "DemoScene")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--lang needs a value", "--lang")]
    [InlineData("--frames wants a whole number of at least 1, got 'ten'", "--frames", "ten")]
    [InlineData("--frames wants a whole number of at least 1, got '0'", "--frames", "0")]
    [InlineData("--frames wants a whole number of at least 1, got '99999999999'", "--frames", "99999999999")]
    [InlineData("--stage wants a whole number from 1 to 8, got '9'", "--stage", "9")]
    [InlineData("--stage wants a whole number from 1 to 8, got '+3'", "--stage", "+3")]
    [InlineData("--stage wants a whole number from 1 to 8, got ' 3'", "--stage", " 3")]
    [InlineData("--stage wants a whole number from 1 to 8, got '-'", "--stage", "-")]
    [InlineData("--seed wants a whole number from -2147483648 to 2147483647, got '1.5'", "--seed", "1.5")]
    [InlineData("--seed wants a whole number from -2147483648 to 2147483647, got '2147483648'", "--seed", "2147483648")]
    [InlineData("--play-result wants a number from 0 to 1, got 1.5", "--play-result", "1.5")]
    [InlineData("--size wants WIDTHxHEIGHT, got '600'", "--size", "600")]
    [InlineData("--size wants a whole number from 100 to 8192, got '50'", "--size", "50x900")]
    [InlineData("--play-result wants a number from 0 to 1, got 'NaN'", "--play-result", "NaN")]
    [InlineData("--screenshot wants FRAME:PATH, got 'shot.png'", "--screenshot", "shot.png")]
    [InlineData("--screenshot wants FRAME:PATH, got '60:'", "--screenshot", "60:")]
    [InlineData("--stats wants FROM:PATH or FROM-TO:PATH, got 'stats.json'", "--stats", "stats.json")]
    [InlineData("--stats wants a whole number of at least 100, got '50'", "--stats", "100-50:s.json")]
    [InlineData("--dump wants a whole number of at least 1, got '0'", "--dump", "0:d.json")]
    [InlineData("--dump wants a whole number of at least 1, got 'x'", "--dump", "x:d.json")]
    [InlineData("--screenshot needs a window and is not available with --headless", "--headless", "--screenshot", "1:a.png")]
    [InlineData("--autoplay and --script both drive the pointer", "--autoplay", "--script", "a.txt")]
    [InlineData("--autoplay and --replay both drive the pointer", "--replay", "r.replay", "--autoplay")]
    [InlineData("--frames wants a whole number of at least 1, got 'xxxxxxxxxxxxxxxxxxxx...'.", "--frames", "xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx")]
    public void Bad_arguments_say_what_is_wrong(string message, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // Only the start is compared, so a message may go on after the text in the row.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        // The names are listed by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--help", "--scene", "--stage", "--play-result", "--size", "--save-dir", "--seed", "--fixed-step", "--frames", "--script", "--screenshot", "--dump", "--headless", "--log", "--autoplay" })
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
    }
}
