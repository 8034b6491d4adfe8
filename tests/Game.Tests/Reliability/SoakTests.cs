using System.Globalization;
using CutletDiner.Platform;

namespace CutletDiner.Tests.Reliability;

/// <summary>
/// Plays after plays through the menus in one run, as a player with time on their hands: top
/// menu, Start, the scripted stage-one play (host/scripts/stage1-play.txt) on whatever stage is
/// chosen, the result, back to the top; a new day every five plays through the game's clock.
/// Three plays here, fifty with CUTLET_LONG=1. What the run holds stays flat: managed memory,
/// objects, sound sources and the pictures and clips loaded.
/// </summary>
[Collection("Serial")]
public class SoakTests
{
    private readonly record struct Sample(int Play, long Memory, int Objects, int Sources, int Sprites, int Clips, int Stage, int Points);

    [Fact]
    public void Plays_through_the_menus_leave_memory_objects_sounds_and_pictures_flat()
    {
        var plays = LongRuns.Pick(3, 50);
        var lines = File.ReadAllLines(Repo.HostScript("stage1-play.txt"));
        var clock = new FixedClock(new DateTime(2025, 4, 18, 9, 0, 0));
        using var g = new TestGame(scene: null, seed: 0);
        g.Engine.Clock = clock;
        var errors = new List<string>();
        g.Engine.Log.Written += e =>
        {
            if (e.Level == LogLevel.Error) errors.Add(e.Message);
        };
        GameBoot.Start(g.Engine, Scenes.Title);
        g.Wait(1.5f);
        g.PressButton("SkipButton").Wait(1f);

        var samples = new List<Sample>();
        for (var play = 1; play <= plays; play++)
        {
            Assert.Equal(Scenes.Title, g.Engine.Scenes.CurrentSceneName);
            g.PressButton("PlayButton");
            WaitFor(g, Scenes.PlayScene);

            // The play's script, shifted to start with the play scene.
            var offset = (int)g.Engine.Time.FrameCount;
            var shifted = lines.Where(l => l.Length > 0 && char.IsDigit(l[0])).Select(l =>
            {
                var space = l.IndexOf(' ', StringComparison.Ordinal);
                return (int.Parse(l[..space], CultureInfo.InvariantCulture) + offset).ToString(CultureInfo.InvariantCulture) + l[space..];
            }).Where(l => !l.EndsWith(" quit", StringComparison.Ordinal)).ToList();
            g.Engine.Input.Source = new ScriptInputSource(InputScript.Parse(shifted, "stage1-play.txt"));
            WaitFor(g, Scenes.PlayResult, seconds: 200f);
            g.Engine.Input.Source = g.Pointer;
            g.Wait(4f);

            // Every fifth play uses up the day; the next top menu opens on a new one.
            if (play % SaveData.PlaysPerDay == 0) clock.Now = clock.Now.AddDays(1);
            g.PressButton("MenuButton_Back");
            WaitFor(g, Scenes.Title);
            g.Wait(2f);

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            samples.Add(new Sample(play, GC.GetTotalMemory(forceFullCollection: true), g.Engine.Objects.Count, g.Engine.Audio.Sources.Count,
                g.Engine.Resources.LoadedSprites, g.Engine.Resources.LoadedClips, SaveData.CurrentStage, SaveData.Evaluation));
        }

        LongRuns.Report("soak", samples.Select(s => string.Create(CultureInfo.InvariantCulture,
            $"play {s.Play}: {s.Memory / 1024.0 / 1024.0:0.0} MB managed, {s.Objects} objects, {s.Sources} sound sources, {s.Sprites} sprites, {s.Clips} clips, frontier stage {s.Stage}, {s.Points} points")));
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));
        Assert.True(samples[^1].Points > 0);
        var first = samples[0];
        foreach (var s in samples)
        {
            // The top menu after a play holds the same objects and sound sources every time.
            Assert.Equal(first.Objects, s.Objects);
            Assert.Equal(first.Sources, s.Sources);
            Assert.True(s.Memory <= first.Memory + 8 * 1024 * 1024, $"play {s.Play}: {s.Memory} bytes, {first.Memory} after the first");
        }
        // New pictures and clips come only with stages and customers not seen before, never from a replay of the same.
        var half = samples[samples.Count / 2];
        if (samples.Count >= 10)
            foreach (var s in samples.Skip(samples.Count / 2))
            {
                Assert.Equal(half.Sprites, s.Sprites);
                Assert.Equal(half.Clips, s.Clips);
            }
    }

    private static void WaitFor(TestGame g, string scene, float seconds = 10f)
    {
        for (var i = 0; i < seconds * 60f && g.Engine.Scenes.CurrentSceneName != scene; i++) g.Frame();
        Assert.Equal(scene, g.Engine.Scenes.CurrentSceneName);
    }
}

/// <summary>
/// The soak with the player bot (<see cref="AutoPlayer"/>, the game's own <c>--autoplay</c>):
/// plays after plays through the menus in one run, the bot going on from each result with Next
/// (or Retry), and the game's clock moving to the next day whenever the day's plays are used up.
/// Three plays here, fifty with CUTLET_LONG=1. Managed memory, objects, sound sources and the
/// pictures and clips loaded stay flat.
/// </summary>
[Collection("Serial")]
public class BotSoakTests
{
    [Fact]
    public void Plays_by_the_bot_through_the_menus_leave_memory_objects_sounds_and_pictures_flat()
    {
        var plays = LongRuns.Pick(3, 50);
        var clock = new FixedClock(new DateTime(2025, 4, 18, 9, 0, 0));
        using var g = new TestGame(scene: null, seed: 0);
        g.Engine.Clock = clock;
        var errors = new List<string>();
        g.Engine.Log.Written += e =>
        {
            if (e.Level == LogLevel.Error) errors.Add(e.Message);
        };
        var bot = new AutoPlayer(0, new AutoPlayOptions { QuitWhenNoPlays = false, Report = false });
        GameBoot.Start(g.Engine, Scenes.Title);
        g.Engine.Input.Source = bot;

        var samples = new List<(int Play, int Stage, int Points, bool Cleared, long Memory, int Objects, int Sources, int Sprites, int Clips)>();
        var daysMoved = 0;
        var frames = 0L;
        while (bot.Results.Count < plays && frames < 60L * 60 * 6 * plays)
        {
            g.Frame();
            frames++;
            // The day's five plays used up: the next press of Next finds a new day.
            if (SaveData.PlayCount == 0 && daysMoved * SaveData.PlaysPerDay < bot.Results.Count + 1)
            {
                clock.Now = clock.Now.AddDays(1);
                daysMoved++;
            }
            if (bot.Results.Count > samples.Count)
            {
                // Sampled on the result screen, three seconds after the bot has read it.
                g.Wait(3f);
                frames += 180;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var r = bot.Results[^1];
                samples.Add((bot.Results.Count, r.Stage, r.Points, r.Cleared, GC.GetTotalMemory(forceFullCollection: true), g.Engine.Objects.Count,
                    g.Engine.Audio.Sources.Count, g.Engine.Resources.LoadedSprites, g.Engine.Resources.LoadedClips));
            }
        }

        LongRuns.Report("bot-soak", samples.Select(s => string.Create(CultureInfo.InvariantCulture,
            $"play {s.Play}: stage {s.Stage}, {s.Points} points{(s.Cleared ? " (cleared)" : "")}; {s.Memory / 1024.0 / 1024.0:0.0} MB managed, {s.Objects} objects, {s.Sources} sound sources, {s.Sprites} sprites, {s.Clips} clips"))
            .Append($"{daysMoved} days moved on, {frames} frames"));
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));
        Assert.Equal(plays, samples.Count);
        var first = samples[0];
        foreach (var s in samples)
        {
            Assert.True(s.Memory <= first.Memory + 8 * 1024 * 1024, $"play {s.Play}: {s.Memory} bytes, {first.Memory} after the first");
            Assert.InRange(s.Objects, 0, first.Objects + 60);
            Assert.Equal(first.Sources, s.Sources);
        }
        if (samples.Count >= 20)
        {
            // Once every stage has been met, nothing new is loaded.
            var late = samples.Skip(samples.Count - 10).ToList();
            Assert.All(late, s => Assert.Equal(late[0].Sprites, s.Sprites));
            Assert.All(late, s => Assert.Equal(late[0].Clips, s.Clips));
        }
    }
}
