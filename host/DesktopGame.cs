using CutletDiner.Desktop.Audio;
using CutletDiner.Desktop.Input;
using CutletDiner.Desktop.Rendering;
using CutletDiner.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace CutletDiner.Desktop;

/// <summary>
/// The game's window: a portrait, resizable window that runs the engine in fixed 1/60 s steps
/// whatever the display's rate (<see cref="FrameLoop"/>), draws once per displayed frame with
/// vsync, feeds it the mouse, touch and keys and plays its sound.
/// While the window is in the background no game frames run and the sound holds.
/// </summary>
public sealed class DesktopGame : Game
{
    public const string Title = "Cutlet Diner";
    public const int DefaultWidth = 600;
    public const int DefaultHeight = 900;

    private readonly HostOptions _options;
    private readonly InputScript? _script;
    private readonly GraphicsDeviceManager _graphics;
    private HostSession? _session;
    private SceneRenderer? _renderer;
    private MonoGameAudioBackend? _audio;
    private DesktopInput? _input;
    private FrameLoop? _loop;
    private int _warmedLoads = -1;
    private int _presentsBeforeTrim;
    private const int PresentsBeforeTrim = 3;
    private int _warmedTexts = -1;
    private long _drawnFrame;
    private bool _resizePending;
    private bool _fullScreenToggle;
    private Point _windowedSize;
    private KeyboardState _keys;
    private readonly List<string> _screenshots = new();

    public DesktopGame(HostOptions options, InputScript? script)
    {
        _options = options;
        _script = script;
        var (width, height) = options.Size;
        _windowedSize = new Point(width, height);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            IsFullScreen = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // One Update and one Draw per displayed frame; the game's own steps are counted out by
        // the frame loop from real time.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => _resizePending = true;
        Activated += (_, _) => OnFocus(true);
        Deactivated += (_, _) => OnFocus(false);
    }

    /// <summary>Set when the run could not start (a bad scene name): the process exit status.</summary>
    public int ExitCode { get; private set; }

    public string? StartError { get; private set; }

    /// <summary>Set when the run could not start for another reason than the command line.</summary>
    public HostStartException? StartFailure { get; private set; }

    public HostSession? Session => _session;

    protected override void LoadContent()
    {
        var size = BackBufferSize();
        _input = new DesktopInput(Window, BackBufferSize);
        var pointer = new PointerSpread(_input);
        try
        {
            _session = new HostSession(_options, _script, size.X, size.Y, null, pointer);
        }
        catch (CommandLineException e)
        {
            StartError = e.Message;
            ExitCode = 2;
            Exit();
            return;
        }
        catch (HostStartException e)
        {
            StartFailure = e;
            ExitCode = e.ExitCode;
            Exit();
            return;
        }
        _session.Log.Info(SdlPointer.Available ? "Host: the pointer is read from SDL's window state." : "Host: the pointer is read from MonoGame's mouse state (SDL's window state is not available).");
        _audio = new MonoGameAudioBackend(_session.Log);
        _session.Engine.Audio.UseBackend(_audio);
        _renderer = new SceneRenderer(GraphicsDevice, _session.Engine.Resources.AssetRoot, _session.Log);
        _loop = new FrameLoop(_session, _session.Script is null ? pointer : null, new StopwatchClock(), lockstep: _options.FixedStep);
        WarmIfNewScene();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_session is null || _loop is null) return;
        _session.Stats?.BeginFrame();
        // Music streams from disk: every displayed frame, even one that holds still, tops it up.
        _audio?.Update();
        HandleWindowKeys();
        ApplyWindowSize();
        if (_session.Finished)
        {
            Exit();
            return;
        }
        var size = BackBufferSize();
        // A window that now shows the pictures at another size loads them again at that size, once
        // a load going on has ended (a corner dragged across several sizes does not wait for each).
        if (_renderer is { Textures.Loading: false } renderer && _warmedLoads == _session.SceneLoads)
        {
            var eighths = renderer.PictureEighthsAt(size.X, size.Y);
            if (eighths != renderer.Textures.Eighths)
            {
                renderer.Textures.Eighths = eighths;
                renderer.Textures.LoadScene(_sceneSprites);
                _presentsBeforeTrim = PresentsBeforeTrim;
            }
        }

        // The screen is laid out at the window's size even while the game holds still, so that a
        // window resized in the background (by a tiling window manager, say) is not drawn at its
        // old size, cut off or in a corner, until it is clicked.
        var screen = _session.Engine.Screen;
        screen.Width = size.X;
        screen.Height = size.Y;

        // The scene just loaded holds still until its pictures are decoded and uploaded.
        if (_renderer is { Textures.Loading: true } r)
        {
            r.Textures.Pump(s_loadingUploadBudget);
            _loop.HoldFrame();
            return;
        }

        // In the background the game holds still, unless a script or frame count drives the run.
        if (!IsActive && !Automated)
        {
            _loop.HoldFrame();
            return;
        }

        _loop.RunFrame();
        WarmIfNewScene();
        // Where vsync does not hold, the window does not spin drawing the same picture.
        if (_loop.RestBeforeNextFrame is { Ticks: > 0 } rest)
        {
            var restStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Thread.Sleep(rest);
            _session.Stats?.Rested(restStart);
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_session is null || _renderer is null) return;
        // A screenshot shows the whole scene, never one still loading.
        if (_drawnFrame != _session.Frame && _session.HasScreenshotAt(_session.Frame)) _renderer.Textures.FinishLoading();
        _renderer.Draw(_session.Engine);
        if (_drawnFrame != _session.Frame)
        {
            _drawnFrame = _session.Frame;
            _screenshots.Clear();
            _session.ScreenshotsDue(_screenshots);
            foreach (var path in _screenshots)
                if (!Screenshot.SaveBackBuffer(GraphicsDevice, path, _session.Log)) _session.MarkFailed();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // The last scene's pictures are deleted by now: their memory goes back to the system
        // while this scene's are still being decoded, rather than staying beneath them.
        if (_presentsBeforeTrim > 0 && --_presentsBeforeTrim == 0) NativeHeap.Trim();
        if (_session?.Stats is { } stats && _renderer is not null)
        {
            stats.SpritesDrawn = _renderer.SpritesDrawn;
            stats.TextsDrawn = _renderer.TextsDrawn;
            stats.PixelsDrawn = _renderer.PixelsDrawn;
            stats.TextureRuns = _renderer.TextureRuns;
            stats.TexturesDecodedOnDemand = _renderer.Textures.DecodedOnDemand;
            stats.SoundsDecodedOnDemand = _audio?.DecodedOnDemand ?? 0;
            stats.TexturesDecodedWithScene = _renderer.Textures.DecodedWithScene;
            stats.SoundsDecodedWithScene = _audio?.DecodedWithScene ?? 0;
            stats.EndFrame(_session.Frame);
        }
        // Once the first frame is on screen, the game's code is compiled in the background.
        _session?.StartCodeWarmup();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _session?.Log.Info($"Host: window closed after frame {_session.Frame}.");
        if (_loop is not null) _session?.Log.Info("Host: clock: " + _loop.Summary);
        _session?.Dispose();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _renderer = null;
        base.UnloadContent();
    }

    /// <summary>A run that ends by itself (a script, a frame count or the bot) keeps going without focus,
    /// so that it also runs on a display where the window never gets focus.</summary>
    private bool Automated => _options.ScriptFile is not null || _options.Frames is not null || _options.AutoPlay;

    private void OnFocus(bool focused)
    {
        _session?.Engine.SetFocus(focused);
        if (_input is not null) _input.Enabled = focused;
        if (_audio is not null && !Automated) _audio.SetSuspended(!focused);
    }

    private void HandleWindowKeys()
    {
        var now = Keyboard.GetState();
        bool Pressed(Keys k) => now.IsKeyDown(k) && !_keys.IsKeyDown(k);
        var alt = now.IsKeyDown(Keys.LeftAlt) || now.IsKeyDown(Keys.RightAlt);
        if (IsActive && (Pressed(Keys.F11) || (alt && Pressed(Keys.Enter)))) _fullScreenToggle = true;
        _keys = now;
    }

    /// <summary>Window changes asked for since the last frame, applied here rather than in the
    /// resize event (applying there would raise the event again).</summary>
    private void ApplyWindowSize()
    {
        if (_fullScreenToggle)
        {
            _fullScreenToggle = false;
            if (_graphics.IsFullScreen)
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedSize.X;
                _graphics.PreferredBackBufferHeight = _windowedSize.Y;
            }
            else
            {
                _windowedSize = BackBufferSize();
                var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
            }
            _graphics.ApplyChanges();
            _resizePending = false;
            return;
        }
        if (!_resizePending) return;
        _resizePending = false;
        if (_graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var size = BackBufferSize();
        if (size.X == b.Width && size.Y == b.Height) return;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
    }

    private Point BackBufferSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return new Point(Math.Max(1, pp.BackBufferWidth), Math.Max(1, pp.BackBufferHeight));
    }

    /// <summary>Main-thread time a held frame spends uploading the pictures decoded in the background.</summary>
    private static readonly TimeSpan s_loadingUploadBudget = TimeSpan.FromMilliseconds(12);

    private readonly HashSet<Sprite> _sceneSprites = new();
    private readonly HashSet<AudioClip> _sceneClips = new();
    private readonly List<AudioSource> _sceneSources = new();

    /// <summary>After a scene load: its texts' glyphs rendered, its sounds decoded, its pictures
    /// set decoding in the background (the scene holds still until they are all there).</summary>
    private void WarmIfNewScene()
    {
        // A new scene, or the scene's texts in another language.
        if (_session is null || _renderer is null || (_warmedLoads == _session.SceneLoads && _warmedTexts == Texts.Version)) return;
        _warmedLoads = _session.SceneLoads;
        _warmedTexts = Texts.Version;
        var engine = _session.Engine;
        _sceneSprites.Clear();
        _sceneClips.Clear();
        engine.Resources.CollectScene(engine.Scenes.CurrentSceneName, Texts.Language, _sceneSprites, _sceneClips);
        var size = BackBufferSize();
        _renderer.Textures.Eighths = _renderer.PictureEighthsAt(size.X, size.Y);
        _renderer.Textures.LoadScene(_sceneSprites);
        // The graphics device deletes released textures a couple of presents later.
        _presentsBeforeTrim = PresentsBeforeTrim;
        if (_audio is not null)
        {
            _sceneSources.Clear();
            var objects = engine.Objects;
            for (var i = 0; i < objects.Count; i++) objects[i].GetComponents(_sceneSources);
            _audio.LoadScene(_sceneClips, _sceneSources);
        }
        _renderer.WarmText(engine);
    }
}
