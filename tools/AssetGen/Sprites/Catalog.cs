using CutletDiner.AssetGen.Drawing;

namespace CutletDiner.AssetGen.Sprites;

/// <summary>Every sprite of the game, from all subject files.</summary>
internal static class Catalog
{
    public static SpriteSet Build()
    {
        var s = new SpriteSet();
        Food.Register(s);
        Dishes.Register(s);
        Kitchen.Register(s);
        Characters.Register(s);
        Dining.Register(s);
        Words.Register(s);
        Ui.Register(s);
        Effects.Register(s);
        Title.Register(s);
        Scenes.Register(s);
        Tutorial.Register(s);
        Replay.Register(s);
        sCurrent = s;
        return s;
    }

    private static SpriteSet? sCurrent;

    /// <summary>A sprite of the catalogue being built, to draw it inside another picture.</summary>
    public static bool Has(string path) =>
        (sCurrent ?? throw new InvalidOperationException("catalogue not built")).All.Any(d => d.Path == path);

    public static SpriteDef Find(string path) =>
        (sCurrent ?? throw new InvalidOperationException("catalogue not built")).All.First(d => d.Path == path);
}
