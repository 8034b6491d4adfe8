using System.Globalization;
using System.Text;

namespace CutletDiner.AssetGen.Drawing;

/// <summary>Writes docs/ASSETS.md: every sprite with size, density, pivot and purpose, the sounds, and how to regenerate.</summary>
internal static class AssetDoc
{
    public static void Write(IReadOnlyList<SpriteDef> defs, string docsDir)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("""
# Assets

Every picture and sound of Cutlet Diner is made by the generator in `tools/AssetGen` from source in this repository:
sprites are drawn as vectors with SkiaSharp, sounds by the generator's own synthesiser (oscillators, noise, envelopes,
filters and a small sequencer). The only outside asset is the font `assets/Fonts/MTLmr3m.ttf` (Motoya L Maruberi,
Apache-2.0, licence in `assets/Fonts/LICENSE-MTLmr3m.txt`). This file is written by the generator; do not edit the table by hand.

## Conventions
- A sprite "Sprites/x/y" is `assets/Sprites/x/y.png`; `assets/sprites.json` gives each its `ppu` (pixels per world unit) and
  `pivot` (0..1, origin at the bottom-left of the picture).
- Play-scene pictures are drawn at 50 ppu, the size at which they are shown (the play view is 25.6 x 38.4 units over
  1280 x 1920 base pixels); menu, splash and result pictures at 192 ppu, so a full-screen picture fills a view 10 units
  tall (6.67 x 10 units); tutorial pictures at 100 ppu in the same 10-unit tall view.
- All cutlet states are 170 x 120 px (3.4 x 2.4 units) with the same pivot, so state swaps don't jump. Rice and soup bowls
  share 100 x 80 px, plates and curry plates 140 x 90 px.
- Customers: body (head and torso) with its pivot at the hips, legs hanging below with their pivot at the hips (top centre);
  a standing customer is about 3.5 units tall (the boss about 4.5). Place "ashi" at the body's pivot.
- The patience gauge fill `Sprites/Char/guage_fill` is near-white so a tint shows: tint it green (#6CC24A) in the template;
  the patience bar tints it red.
- `Sprites/nabe_oil_bottom` and `Sprites/Kitchen/bubbles1..3` have the size and pivot of `Sprites/Kitchen/nabe`: put them at the pot's position.
- Flower: petal n (1..10) has its pivot at its base; rotate it by (n - 1) x 36 degrees around the flower centre.
- Lettering: Japanese in the shipped font; the title, the rating words and the English finish label in the generator's own
  rounded proportional alphabet (`tools/AssetGen/Drawing/RoundLetters.cs`), since the font's Latin letters are typewriter
  letters. The doneness grades of the cutlet keep a brightness ladder (breaded, undercooked, just right, burnt, charred,
  each at least 25 of 255 levels darker in grey) that the generator's tests hold in the pot, on the tray and in the dishes.
- Tutorial pictures `Sprites/Tutorial/1..6` are 7.6 x 10 units centred on the world origin, with the stations where the
  hand paths and rings of the tutorial point (stacks around (-2, 1.3), tray (1.6, 0.75), flour/egg/crumbs at y -1.5,
  pot (-0.4, -2.95), rice cooker (2.25, -2.8), soup (0.7, -4.25), cabbage (2.45, -4.15), cutlet box (-2.75, -3)).
- The game's icon, a golden sliced cutlet on a vermilion badge: `assets/Icon/icon.png` (256 px, for shortcuts),
  `Icon.bmp` (128 px, the window's icon, built into the program) and `Icon.ico` (16 to 256 px, the Windows program's).

## Sprites

| Path | Pixels | ppu | World size | Pivot | Purpose |
|---|---|---|---|---|---|

""");
        foreach (var d in defs.OrderBy(d => d.Path, StringComparer.Ordinal))
            sb.Append(ci, $"| `{d.Path}` | {d.Width} x {d.Height} | {d.Ppu:0} | {d.Width / d.Ppu:0.##} x {d.Height / d.Ppu:0.##} | ({d.PivotX:0.##}, {d.PivotY:0.##}) | {d.Purpose.Trim()} |\n");
        sb.Append(ci, $"\n{defs.Count} sprites. Contact sheets: `docs/contact-sheet-*.png` (every sprite on a checker with its path; small ones shown up to 2x).\n");
        sb.Append("""

## Sounds

16-bit PCM mono WAV at 44100 Hz. Effects (`assets/Sounds/SE/<clip>.wav`) are committed; music (`assets/Sounds/BGM/<clip>.wav`)
is not: it is rendered at build time (below). Every clip fades over a few milliseconds at both ends and peaks at or under -1 dBFS.

| Clip | What it is |
|---|---|
| `fry` | 5 s of crackling oil: band-passed noise bed with random pops |
| `frySignal` | bright FM bell ding (G6) |
| `select` | rising blip |
| `grab` | soft pop |
| `click` | short tick |
| `doorOpen` | two-note shop-door chime |
| `eat` | munching: crunchy noise bursts in a chewing rhythm |
| `toobad` | low descending two-note, sagging |
| `bad` | falling mallet third |
| `good` | rising fifth on a mallet |
| `excellent` | bright rising arpeggio with a chord |
| `marvelous` | fast rising arpeggio to two octaves, brass chord and sparkles |
| `timeup` | two soft whistle blasts swelling in and out over a warm two-note chime |
| `success` | brass fanfare into a held major chord |
| `fail` | falling "wah wah wah waaah" |
| `throw` | whoosh (noise through a sweeping band-pass) |
| `Cash` | register: drawer clack, "ka-ching" bell and coins |
| `heartbreak` | crack and a sad falling tone |
| `unselectable` | dull low thud |
| `playGame` (BGM) | 138 BPM bouncy kitchen tune, about 3:11, ends on a ringing chord |
| `topBGM` (BGM) | 92 BPM relaxed keys and mallets, about 2:09 |
| `successBGM` (BGM) | fanfare then a happy tail, about 0:34 |

""");
        sb.Append("""

### The mix

The sounds are mixed by loudness, not by peak. Each file is mastered (gain, then a look-ahead peak limiter) so that its
integrated loudness (K-weighted, gated, `tools/AssetGen/Audio/Synth/Loudness.cs`) plus the gain the game plays it at (the
slot's preset volume times the scale of the play) lands on its level in the game. `AssetGen --out assets --mix` prints the
table measured on the written files; the generator's tests hold it within 2 LU.

| Clip | Preset volume | Play scale | File (LUFS) | In the game (LUFS) | Role |
|---|---|---|---|---|---|

""");
        foreach (var r in Audio.Mix.Effects.Concat(Audio.Mix.Music))
            sb.Append(ci, $"| `{r.Clip}` | {r.Preset:0.##} | {r.Scale:0.##} | {r.FileLufs:0.0} | {(r.InGame is { } g ? g.ToString("0", ci) : "as loud as the file allows")} | {r.Why} |\n");
        sb.Append("""

`tools/AssetGen/measure-sounds.sh` prints duration, peak, RMS and edge levels of every clip with sox (`apt-get install -y sox`).

## Regenerating the assets

One command rebuilds every sprite, `assets/sprites.json`, the contact sheets, this file, all effects and the music:

```
dotnet run --project tools/AssetGen -c Release -- --out assets
```

Parts only: add `--sprites`, `--effects` or `--music` (`--sounds` is both sound kinds). The output is deterministic (fixed
seeds, no clock), so a rerun gives byte-identical files. The music is rendered automatically by `dotnet build`:
`game/CutletDiner.Game.csproj` imports `tools/AssetGen/RenderMusic.targets`, which builds the generator and runs it with
`--music` whenever a track under `assets/Sounds/BGM/` is missing or older than the music source (a few seconds, once);
set `-p:AssetGenSkipMusic=true` to skip it. The generator's tests are in `tests/AssetGen.Tests`.

""");
        Directory.CreateDirectory(docsDir);
        File.WriteAllText(Path.Combine(docsDir, "ASSETS.md"), sb.ToString().Replace("\r\n", "\n", StringComparison.Ordinal), new UTF8Encoding(false));
    }
}
