using CutletDiner.Platform;

namespace CutletDiner.Tests;

/// <summary>
/// A careless player: random presses, drags, flicks and taps all over the play scene for a whole
/// play, on every stage. Nothing may fail: no step may log an error, the scene keeps its furniture
/// to the end, and the end of the play opens the result scene.
/// </summary>
[Collection("Serial")]
public class MonkeyPlayTests
{
    [Theory]
    [InlineData(1, 11)]
    [InlineData(4, 12)]
    [InlineData(6, 13)]
    [InlineData(8, 14)]
    public void Random_play_through_a_whole_stage_logs_no_error(int stage, int seed)
    {
        using var game = new TestGame(scene: null, seed: seed);
        var errors = new List<string>();
        game.Engine.Log.Written += e =>
        {
            if (e.Level == LogLevel.Error) errors.Add(e.Message);
        };
        string[] furniture = ["Obon", "flour", "egg", "panko", "nabe_oil", "drag_chyawan", "drag_owan", "drag_sara", "Slider", "EmoteText", "CustomerController"];
        string? requested = null;
        var missingAtEnd = new List<string>();
        // The furniture is looked at when the play asks for the next scene, while it still stands.
        game.Engine.SceneLoadRequested += name =>
        {
            if (requested is not null) return;
            requested = name;
            foreach (var n in furniture)
                if (game.Engine.Find(n) is null) missingAtEnd.Add(n);
        };
        SaveData.PlayStage = stage;
        GameBoot.Start(game.Engine, Scenes.PlayScene);
        var rng = new Random(seed);
        var frame = 0;
        while (frame < 60 * 183 && requested is null)
        {
            // A stroke: press somewhere, wander for a while (sometimes fast, like a flick), release.
            var x = (float)rng.NextDouble() * 25.6f;
            var y = (float)rng.NextDouble() * 30f;
            game.Pointer.DownAtWorld(x, y);
            game.Frame();
            var moves = rng.Next(0, 30);
            var speed = rng.NextDouble() < 0.3 ? 1.5f : 0.3f;
            for (var i = 0; i < moves; i++)
            {
                x = Math.Clamp(x + ((float)rng.NextDouble() - 0.5f) * 2f * speed, 0f, 25.6f);
                y = Math.Clamp(y + ((float)rng.NextDouble() - 0.3f) * 2f * speed, 0f, 38.4f);
                game.Pointer.MoveWorld(x, y);
                game.Frame();
            }
            game.Pointer.Up();
            var rest = rng.Next(1, 20);
            for (var i = 0; i < rest; i++) game.Frame();
            frame += 1 + moves + rest;
        }

        // The strokes really worked the kitchen: things were picked up along the way.
        Assert.Contains(game.Engine.Audio.Events, e => e.ClipName == "grab");
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(5)));
        Assert.Equal(Scenes.PlayResult, requested);
        Assert.Empty(missingAtEnd);
        Assert.Equal(Scenes.PlayResult, game.Engine.Scenes.CurrentSceneName);
    }
}
