using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using L = CutletDiner.PlaySceneLayout;

namespace CutletDiner.Desktop.Tests;

/// <summary>The game as a player has it: the real X pointer in the real window.</summary>
[Collection("HostProcess")]
public sealed class RealWindowTests : IDisposable
{
    private const int Width = 600;
    private const int Height = 900;

    private readonly string _dir = Host.TempDir();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string F(string name) => Path.Combine(_dir, name);

    /// <summary>Window pixels of a world point of the play scene in a 600 × 900 window.</summary>
    private static (int X, int Y) Pixel(Vector2 world)
    {
        var perUnit = Height / L.ViewHeight;
        var left = L.CameraPosition.X - L.ViewWidth / 2f;
        var bottom = L.CameraPosition.Y - L.ViewHeight / 2f;
        return ((int)MathF.Round((world.X - left) * perUnit), (int)MathF.Round(Height - (world.Y - bottom) * perUnit));
    }

    [PointerWindowFact]
    public void A_cutlet_dragged_by_the_warped_X_pointer_lands_in_the_flour()
    {
        // The pointer is warped (xdotool's absolute moves, as remote desktops move it) from the
        // cutlet box to six units under the flour dish, the button held all the way.
        var from = Pixel(L.ButanikuBoxPosition);
        var to = Pixel(L.FlourPosition - new Vector2(0f, L.CarryHeight));
        var moves = new StringBuilder();
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
            moves.AppendLine(CultureInfo.InvariantCulture, $"xdotool mousemove --window \"$wid\" {from.X + (to.X - from.X) * i / steps} {from.Y + (to.Y - from.Y) * i / steps}; sleep 0.03");
        var game = string.Join(' ', new[]
        {
            "dotnet", Host.HostDll, "--scene", "PlayScene", "--stage", "1", "--size", $"{Width}x{Height}",
            "--save-dir", F("save"), "--log", F("run.log"), "--frames", "600", "--dump", "600:" + F("end.json"),
        }.Select(Quote));
        File.WriteAllText(F("drag.sh"), $"""
            set -u
            {game} &
            game=$!
            wid=$(xdotool search --sync --name '{DesktopGame.Title}' | head -n 1)
            xdotool windowfocus --sync "$wid" || true
            sleep 1
            xdotool mousemove --window "$wid" {from.X} {from.Y}; sleep 0.2
            xdotool mousedown 1; sleep 0.1
            {moves}
            sleep 0.2
            xdotool mouseup 1
            wait "$game"
            """);

        var run = RunUnderXvfb(F("drag.sh"));
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(F("run.log"));
        Assert.Contains("Host: the pointer is read from SDL's window state.", log, StringComparison.Ordinal);

        using var dump = JsonDocument.Parse(File.ReadAllText(F("end.json")));
        var cutlets = dump.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("tag").GetString() == "Butaniku").ToList();
        var cutlet = Assert.Single(cutlets);
        var fields = cutlet.GetProperty("components").EnumerateArray()
            .Single(c => c.GetProperty("type").GetString() == "Butaniku").GetProperty("fields");
        Assert.Equal("ON_FLOUR", fields.GetProperty("CurrentStatus").GetString());
        var at = cutlet.GetProperty("position");
        Assert.Equal(L.FlourPosition.X, at[0].GetSingle(), 2);
        Assert.Equal(L.FlourPosition.Y, at[1].GetSingle(), 2);
    }

    [PointerWindowFact]
    public void Taking_the_focus_from_the_window_mid_play_opens_the_pause_overlay()
    {
        var game = string.Join(' ', new[]
        {
            "dotnet", Host.HostDll, "--scene", "PlayScene", "--stage", "1", "--size", $"{Width}x{Height}",
            "--save-dir", F("save"), "--log", F("run.log"), "--frames", "600", "--dump", "600:" + F("end.json"),
        }.Select(Quote));
        // The focus goes to the root window, as when the player clicks elsewhere, and comes back.
        File.WriteAllText(F("focus.sh"), $"""
            set -u
            {game} &
            game=$!
            wid=$(xdotool search --sync --name '{DesktopGame.Title}' | head -n 1)
            root=$(xdotool search --maxdepth 0 --name '.*' | head -n 1)
            xdotool windowfocus --sync "$wid" || true
            sleep 2
            xdotool windowfocus "$root" || true
            sleep 1
            xdotool windowfocus "$wid" || true
            wait "$game"
            """);

        var run = RunUnderXvfb(F("focus.sh"));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("PlayMenu: the window lost the focus; the play is paused.", File.ReadAllText(F("run.log")), StringComparison.Ordinal);
        using var dump = JsonDocument.Parse(File.ReadAllText(F("end.json")));
        var names = dump.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()).ToList();
        Assert.Contains("PlayMenu(Clone)", names);
        Assert.Contains("MenuButton_Resume", names);
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    /// <summary>Runs a shell script inside its own Xvfb with a silent sound device.</summary>
    private HostRun RunUnderXvfb(string script, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo
        {
            FileName = Host.XvfbRun,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", script }) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The window run did not end within 3 minutes.\n" + stderr.Result);
        }
        p.WaitForExit();
        return new HostRun(p.ExitCode, stdout.Result, stderr.Result);
    }
}
