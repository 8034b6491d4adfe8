using CutletDiner.Platform;

namespace CutletDiner.Tests;

/// <summary>
/// What the host decodes when a scene loads (<see cref="Resources.CollectScene"/>, computed as the
/// host computes it, after the frame of the load) covers every picture the scene then shows and
/// every sound it plays, through whole scripted runs: a picture or sound outside it would be decoded
/// in a frame of play. Checked frame by frame on what a renderer would draw (every visible sprite
/// and shown UI image) and on every source that is playing (music included: each scene names its own).
/// </summary>
[Collection("Serial")]
public sealed class ScenePreloadTests
{
    private static readonly DateTime Today = new(2025, 4, 18, 12, 0, 0);

    public static TheoryData<string> Runs() =>
        ["first launch: start, splash, top menu", "busy play of stage 8 to its result", "top menu, overlay and settings", "pause overlay", "tutorial, every page", "practice"];

    [Theory]
    [MemberData(nameof(Runs))]
    public void Nothing_shown_or_played_after_a_load_is_missing_from_what_the_load_decodes(string run)
    {
        using var game = new TestGame(scene: null);
        game.Engine.Clock = new FixedClock(Today);
        var watch = new PreloadWatch(game.Engine);
        switch (run)
        {
            case "first launch: start, splash, top menu":
                GameBoot.Start(game.Engine, GameContent.StartScene);
                watch.Frames(game, 12 * 60);
                Assert.Equal(Scenes.Title, game.Engine.Scenes.CurrentSceneName);
                break;
            case "busy play of stage 8 to its result":
                SaveData.PlayStage = 8;
                GameBoot.Start(game.Engine, Scenes.PlayScene);
                watch.Check();
                new ScriptReplay(InputScript.Load(Repo.HostScript("cook-loop.txt"))).Run(game, _ => watch.Check());
                watch.Frames(game, 190 * 60 - (int)game.Engine.Time.FrameCount);
                Assert.Equal(Scenes.PlayResult, game.Engine.Scenes.CurrentSceneName);
                watch.Frames(game, 8 * 60);
                break;
            case "top menu, overlay and settings":
                OpenTopMenu(game);
                watch.Check();
                watch.Frames(game, 120);
                game.Tap(TopSceneLayout.MenuButtonPosition);
                watch.Frames(game, 120);
                game.PressButton("SettingsButton");
                watch.Frames(game, 120);
                break;
            case "pause overlay":
                SaveData.PlayStage = 8;
                GameBoot.Start(game.Engine, Scenes.PlayScene);
                watch.Check();
                watch.Frames(game, 180);
                game.Tap(PlaySceneLayout.PauseButtonPosition);
                watch.Frames(game, 120);
                break;
            case "tutorial, every page":
                OpenTopMenu(game);
                game.Engine.Scenes.LoadNow(Scenes.Tutorial);
                watch.Check();
                for (var page = 0; page < 8; page++)
                {
                    watch.Frames(game, 90);
                    game.Tap(new System.Numerics.Vector2(0f, 0f));
                }
                watch.Frames(game, 120);
                break;
            case "practice":
                GameBoot.Start(game.Engine, PracticeLayout.SceneName);
                watch.Check();
                new ScriptReplay(InputScript.Load(Repo.HostScript("cook-loop.txt"))).Run(game, _ => watch.Check());
                break;
        }
        Assert.True(watch.Misses.Count == 0, watch.Report(run));
        Assert.True(watch.Loads > 0 && watch.Checked > 0, "nothing was checked");
    }

    /// <summary>Follows a run as the host would: after each frame, a new scene's preload set is
    /// computed; then everything shown and playing must be in the current set.</summary>
    private sealed class PreloadWatch(Engine engine)
    {
        private readonly HashSet<Sprite> _sprites = new();
        private readonly HashSet<AudioClip> _clips = new();
        private int _loadSeen = -1;

        public List<string> Misses { get; } = new();

        public int Loads { get; private set; }

        public long Checked { get; private set; }

        public void Frames(TestGame game, int count)
        {
            for (var i = 0; i < count; i++)
            {
                game.Frame();
                Check();
            }
        }

        public void Check()
        {
            if (_loadSeen != engine.Scenes.LoadCount)
            {
                _loadSeen = engine.Scenes.LoadCount;
                Loads++;
                _sprites.Clear();
                _clips.Clear();
                engine.Resources.CollectScene(engine.Scenes.CurrentSceneName, Texts.Language, _sprites, _clips);
            }
            var scene = engine.Scenes.CurrentSceneName;
            foreach (var go in engine.Objects)
            {
                foreach (var c in go.Components)
                {
                    switch (c)
                    {
                        case SpriteRenderer { IsVisible: true, Sprite: { FilePath: not null } s }:
                            Checked++;
                            if (!_sprites.Contains(s)) Miss($"{scene} frame {engine.Time.FrameCount}: picture \"{s.Path}\" on '{go.Name}'");
                            break;
                        case UIImage { IsActiveAndEnabled: true, Sprite: { FilePath: not null } s }:
                            Checked++;
                            if (!_sprites.Contains(s)) Miss($"{scene} frame {engine.Time.FrameCount}: UI picture \"{s.Path}\" on '{go.Name}'");
                            break;
                        case AudioSource { IsPlaying: true, Clip: { FilePath: not null } clip }:
                            Checked++;
                            if (!_clips.Contains(clip)) Miss($"{scene} frame {engine.Time.FrameCount}: sound \"{clip.Path}\" on '{go.Name}'");
                            break;
                    }
                }
            }
        }

        private void Miss(string what)
        {
            // Each picture once: the first frame it shows.
            var key = what[(what.IndexOf(':', StringComparison.Ordinal) + 1)..];
            if (!Misses.Exists(m => m.EndsWith(key, StringComparison.Ordinal))) Misses.Add(what);
        }

        public string Report(string run) => $"{run}: {Misses.Count} not preloaded:\n  " + string.Join("\n  ", Misses);
    }

    private static void OpenTopMenu(TestGame game)
    {
        TestGame.SetPlayedToday(Today, currentStage: 8, playCount: 3, evaluation: 240);
        GameBoot.Start(game.Engine, Scenes.Title);
    }
}
