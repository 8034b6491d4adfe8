using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame program: one window, one sprite batch drawing N plain sprites (from one texture,
// or in K runs from K textures with --textures K, so the batch changes texture K - 1 times; or with
// --page, each from its own copy of the picture on one large texture, so that the frame reads as
// many texels as a frame of pictures from an atlas page does) that cover as many pixels as the game's frame, and T lines of Japanese
// text in the game's font. No engine, no scene, vsync off. It measures itself the way the game's
// --stats does. With --paced it draws 60 frames a second, as the game does on its real clock,
// instead of as many as it can.
var options = BareOptions.Parse(args);
using var game = new BareGame(options);
game.Run();
return 0;

internal sealed record BareOptions(int Width, int Height, int Sprites, long Pixels, int Texts, int Frames, string? StatsPath, string FontPath, int Textures, bool Page, bool Paced)
{
    public static BareOptions Parse(string[] args)
    {
        int width = 600, height = 900, sprites = 100, texts = 1, frames = 600, textures = 1;
        var page = false;
        var paced = false;
        long pixels = 600L * 900 * 3;
        string? stats = null;
        var font = Path.Combine(AppContext.BaseDirectory, "MTLmr3m.ttf");
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--size":
                    var parts = Next().Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--sprites": sprites = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--pixels": pixels = long.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--texts": texts = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--stats": stats = Next(); break;
                case "--font": font = Next(); break;
                case "--textures": textures = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--page": page = true; break;
                case "--paced": paced = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return new BareOptions(width, height, Math.Max(1, sprites), Math.Max(1, pixels), Math.Max(0, texts), frames, stats, font, Math.Max(1, textures), page, paced);
    }
}

internal sealed class BareGame : Game
{
    private const string Sample = "ステージクリア! とんかつ定食 のこり 4 回";
    private readonly BareOptions _o;
    private readonly GraphicsDeviceManager _graphics;
    private readonly List<float> _frameMicros = new(1 << 16);
    private readonly List<float> _intervalMicros = new(1 << 16);
    private long _lastPresent;
    private SpriteBatch? _batch;
    private Texture2D[] _textures = [];
    private FontSystem? _fonts;
    private SpriteFontBase? _font;
    private long _frameStart;
    private int _frames;
    private double _firstPresentMs = -1;
    private int _side;
    private int _cellsPerSide;
    private const int PictureSide = 256;

    public BareGame(BareOptions options)
    {
        _o = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = options.Paced;
        if (options.Paced) TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        Window.Title = "Bare MonoGame";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        // One soft round picture, like the game's sprites, drawn at the game's average size.
        const int n = PictureSide;
        var pixels = new Color[n * n];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var dx = (x - n / 2f) / (n / 2f);
                var dy = (y - n / 2f) / (n / 2f);
                var a = Math.Clamp(1.2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                pixels[y * n + x] = new Color(0.9f * a, 0.6f * a, 0.3f * a, a);
            }
        // As many pictures as asked for (the game draws from many), each its own texture.
        _textures = new Texture2D[_o.Page ? 1 : _o.Textures];
        if (_o.Page)
        {
            // One copy of the picture per sprite (up to 16 × 16) in a grid on one texture.
            _cellsPerSide = Math.Min(16, (int)Math.Ceiling(Math.Sqrt(_o.Sprites)));
            _textures[0] = new Texture2D(GraphicsDevice, n * _cellsPerSide, n * _cellsPerSide);
            for (var c = 0; c < _cellsPerSide * _cellsPerSide; c++)
                _textures[0].SetData(0, new Rectangle(c % _cellsPerSide * n, c / _cellsPerSide * n, n, n), pixels, 0, pixels.Length);
        }
        else
        {
            for (var t = 0; t < _textures.Length; t++)
            {
                _textures[t] = new Texture2D(GraphicsDevice, n, n);
                _textures[t].SetData(pixels);
            }
        }
        _side = (int)Math.Max(1, Math.Sqrt(_o.Pixels / (double)_o.Sprites));
        if (_o.Texts > 0 && File.Exists(_o.FontPath))
        {
            _fonts = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
            _fonts.AddFont(File.ReadAllBytes(_o.FontPath));
            _font = _fonts.GetFont(40);
        }
    }

    protected override void Update(GameTime gameTime)
    {
        _frameStart = Stopwatch.GetTimestamp();
        if (_frames >= _o.Frames) Exit();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0xF6, 0xE2, 0xBC));
        var batch = _batch!;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        var w = _o.Width;
        var h = _o.Height;
        // The motion follows the frame number, not the clock, so runs with the same options draw
        // the same positions however fast they go.
        var t = _frames * 0.02f;
        for (var i = 0; i < _o.Sprites; i++)
        {
            // Multiplying by 97 and 61 and wrapping at the window size scatters the sprites
            // without a random source: sprite 7 in a 600 × 900 window sits at (79, 427), give or
            // take the 4 pixel sway. Math.Max keeps the modulus off zero.
            var x = (i * 97 % Math.Max(1, w)) + MathF.Sin(t + i) * 4f;
            var y = (i * 61 % Math.Max(1, h)) + MathF.Cos(t + i) * 4f;
            var destination = new Rectangle((int)x - _side / 2, (int)y - _side / 2, _side, _side);
            // Off the page, consecutive sprites share a texture: with 4 textures and 100 sprites,
            // 0 to 24 use the first and 25 to 49 the second. Deferred sorting keeps this order,
            // which is what fixes the number of texture changes.
            if (_cellsPerSide > 0)
            {
                var c = i % (_cellsPerSide * _cellsPerSide);
                batch.Draw(_textures[0], destination, new Rectangle(c % _cellsPerSide * PictureSide, c / _cellsPerSide * PictureSide, PictureSide, PictureSide), Color.White);
            }
            else batch.Draw(_textures[i * _textures.Length / _o.Sprites], destination, Color.White);
        }
        if (_font is not null)
            for (var i = 0; i < _o.Texts; i++)
                batch.DrawString(_font, Sample, new Vector2(20, 40 + i * 48 % Math.Max(48, h - 60)), new Color(0x4A, 0x2C, 0x1A));
        batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_firstPresentMs < 0)
        {
            _firstPresentMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.Out.WriteLine("first frame presented");
        }
        var now = Stopwatch.GetTimestamp();
        if (_frameStart != 0 && _frames > 0)
        {
            _frameMicros.Add((float)((now - _frameStart) * 1_000_000.0 / Stopwatch.Frequency));
            _intervalMicros.Add((float)((now - _lastPresent) * 1_000_000.0 / Stopwatch.Frequency));
        }
        _lastPresent = now;
        _frames++;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_o.StatsPath is { } path)
        {
            using var process = Process.GetCurrentProcess();
            process.Refresh();
            var report = new Dictionary<string, object?>
            {
                ["frames"] = Summary(_frameMicros),
                // From each presented frame to the next.
                ["intervals"] = Summary(_intervalMicros),
                ["firstPresentMs"] = Math.Round(_firstPresentMs, 1),
                ["peakWorkingSetBytes"] = process.PeakWorkingSet64,
                ["sprites"] = _o.Sprites,
                ["texts"] = _o.Texts,
            };
            File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
        }
        base.OnExiting(sender, args);
    }

    private static Dictionary<string, object> Summary(List<float> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var count = sorted.Length;
        if (count == 0) return new() { ["count"] = 0 };
        var mean = sorted.Average();
        return new()
        {
            ["count"] = count,
            ["meanMicros"] = Math.Round(mean, 1),
            ["medianMicros"] = Math.Round(sorted[count / 2], 1),
            ["p95Micros"] = Math.Round(sorted[Math.Min(count - 1, (int)(count * 0.95))], 1),
            ["worstMicros"] = Math.Round(sorted[^1], 1),
            // As the game's stutter figure: its first second left out.
            ["worstAfterFirstSecondMicros"] = Math.Round(count > 60 ? values.Skip(60).Max() : sorted[^1], 1),
            ["overTwiceMean"] = values.Skip(count > 60 ? 60 : 0).Count(v => v > 2 * mean),
        };
    }

    protected override void UnloadContent()
    {
        _fonts?.Dispose();
        foreach (var t in _textures) t.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
