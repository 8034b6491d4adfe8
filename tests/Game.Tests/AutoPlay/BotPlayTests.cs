using CutletDiner.Platform;
using Xunit.Abstractions;

namespace CutletDiner.Tests.AutoPlay;

/// <summary>
/// The bot playing the real game through the pointer, headless: from a fresh save through the
/// splash, the menus and all eight stages in turn; the same run again for the same seed; and a
/// careless player with the same hand, who presses and drags anywhere, failing the first stage.
/// </summary>
[Collection("Serial")]
public class BotPlayTests(ITestOutputHelper output)
{
    /// <summary>A calendar that turns to the next day whenever the top menu opens, so that the
    /// day's five plays are refilled on the way.</summary>
    private sealed class TurningDays : IClock
    {
        public DateTime Now { get; set; } = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);
    }

    [Fact]
    public void From_a_fresh_save_the_bot_clears_every_stage_in_turn()
    {
        using var game = new TestGame(scene: null, seed: 7);
        var days = new TurningDays();
        game.Engine.Clock = days;
        game.Engine.SceneLoadRequested += name =>
        {
            if (name == Scenes.Title) days.Now = days.Now.AddDays(1);
        };
        var bot = new AutoPlayer(7, new AutoPlayOptions { QuitWhenNoPlays = false });
        game.Engine.Input.Source = bot;
        var errors = new List<string>();
        game.Engine.Log.Written += e =>
        {
            if (e.Level == LogLevel.Error) errors.Add(e.Message);
        };
        GameBoot.Start(game.Engine);

        var frames = 0;
        while (frames < 130_000 && !(bot.Results.Count > 0 && bot.Results[^1] is { Stage: ResultScene.LastStage, Cleared: true }))
        {
            game.Frame();
            frames++;
        }

        output.WriteLine("| Stage | Points | Target | Grades | Ran out |");
        output.WriteLine("|---|---|---|---|---|");
        foreach (var r in bot.Results)
            output.WriteLine($"| {r.Stage} | {r.Points} | {r.Target} | {string.Join(" ", r.Grades)} | {r.Timeouts} |");

        Assert.Empty(errors);
        // Every play cleared its stage, one stage after the other, and the save says so.
        Assert.Equal(Enumerable.Range(1, ResultScene.LastStage), bot.Results.Select(r => r.Stage));
        Assert.All(bot.Results, r => Assert.True(r.Cleared && r.Points >= r.Target, $"stage {r.Stage}: {r.Points} of {r.Target}"));
        Assert.All(bot.Results, r => Assert.Equal(CommonUtils.getStageInfo(r.Stage)!.Point, r.Target));
        Assert.Equal(ResultScene.LastStage, SaveData.CurrentStage);
        Assert.Equal(bot.Results.Sum(r => r.Points), SaveData.Evaluation);
    }

    [Fact]
    public void The_same_seed_plays_the_same_stage_the_same_way()
    {
        (int Points, string Grades, float Result) Play(int seed)
        {
            var (bot, _) = PlayOneStage(8, seed, g => new AutoPlayer(seed));
            var r = Assert.Single(bot.Results);
            return (r.Points, string.Join(" ", r.Grades), SaveData.PlayResult);
        }
        var first = Play(21);
        var again = Play(21);
        Assert.Equal(first, again);
        Assert.True(first.Points >= 80, first.ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void An_unhurried_player_clears_the_stage_that_brings_each_meal_in(int stage)
    {
        // Half again as slow in every move as the practised hand: the first stage of each meal is
        // still his to clear (the later, busier stages are not).
        var (bot, points) = PlayOneStage(stage, 4, _ => new AutoPlayer(4, skill: HandSkill.Steady));
        var r = Assert.Single(bot.Results);
        output.WriteLine($"stage {stage}: {points} points of {r.Target}; grades {string.Join(" ", r.Grades)}");
        Assert.True(r.Cleared, $"{points} of {r.Target}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_careless_player_with_the_same_hand_does_not_clear_stage_1(int seed)
    {
        var (bot, botPoints) = PlayOneStage(1, seed, _ => new AutoPlayer(seed));
        var rate = bot.GesturesMade / PlaySeconds;
        var (careless, points) = PlayOneStage(1, seed, _ => new CarelessPlayer(seed, rate));
        output.WriteLine($"seed {seed}: careless {points} points in {careless.Gestures} gestures, the bot {botPoints} in {bot.GesturesMade}");
        // The careless hand was as busy as the bot's all play long...
        Assert.InRange(careless.Gestures, bot.GesturesMade * 0.85, bot.GesturesMade * 1.15);
        // ...and got nowhere near the target that the bot reached.
        Assert.True(botPoints >= 50, $"the bot: {botPoints} points");
        Assert.True(points < 50, $"{points} points");
    }

    /// <summary>Seconds from the play's start to the result screen.</summary>
    private const float PlaySeconds = 181.5f;

    /// <summary>Plays stage <paramref name="stage"/> from the play scene to the result screen with
    /// the input source made by <paramref name="make"/>; returns it and the play's points.</summary>
    private static (T Source, int Points) PlayOneStage<T>(int stage, int seed, Func<TestGame, T> make) where T : IInputSource
    {
        using var game = new TestGame(scene: null, seed: seed);
        var source = make(game);
        game.Engine.Input.Source = source;
        SaveData.PlayStage = stage;
        GameBoot.Start(game.Engine, Scenes.PlayScene);
        var frames = 0;
        while (frames < 12_000 && !(game.Engine.Scenes.CurrentSceneName == Scenes.PlayResult && game.Engine.Time.FrameCount - game.Engine.Scenes.LoadedAtFrame > 5))
        {
            game.Frame();
            frames++;
        }
        Assert.Equal(Scenes.PlayResult, game.Engine.Scenes.CurrentSceneName);
        return (source, ResultScene.ToPoints(SaveData.PlayResult));
    }
}
