using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Tests;

/// <summary>Handler names in the content (button messages, animation marks) are checked against
/// their receivers when the content is checked, so a misspelt one fails here and not in play.</summary>
[Collection("Serial")]
public sealed class HandlerNameTests
{
    [Fact]
    public void Every_handler_the_game_names_exists()
    {
        using var game = new TestGame(scene: null);
        GameBoot.Start(game.Engine, GameContent.StartScene);
        Assert.Empty(HandlerCheck.CheckContent(game.Engine));
    }

    public static TheoryData<string, string> Misspellings() => new()
    {
        // A button of a scene, sending to that scene's "MenuScript" (the result screen's controller).
        { "scene button", "scene \"MisspeltScene\" 'MenuButton_Next': MenuButton calls 'OnNextClik', which no component of 'MenuScript' has." },
        // A button of a template, sent to whichever scene it is copied into.
        { "template button", "template \"Prefabs/Misspelt/Button\" 'BackButton': MenuButton calls 'OnBakClick', which no receiver named 'MenuScript' has." },
        // A marked frame of a customer's animation.
        { "animation mark", "template \"Prefabs/Misspelt/Eater\" 'Eater': animation \"Misspelt\" marks a frame with 'OnEndEatt', which no component of 'Eater' has." },
    };

    [Theory]
    [MemberData(nameof(Misspellings))]
    public void A_misspelt_handler_is_caught(string where, string expected)
    {
        using var game = new TestGame(scene: null);
        GameBoot.Start(game.Engine, GameContent.StartScene);
        var res = game.Engine.Resources;
        switch (where)
        {
            case "scene button":
                game.Engine.Scenes.Register("MisspeltScene", b =>
                {
                    MenuKit.AddController<ResultScene>(b);
                    b.Add(MenuKit.Button(res, "MenuButton_Next", "Sprites/UI/button_next", "OnNextClik", Vector2.Zero, 0));
                });
                break;
            case "template button":
                res.RegisterTemplate("Prefabs/Misspelt/Button", _ => MenuKit.Button(res, "BackButton", "Sprites/UI/button_back", "OnBakClick", Vector2.Zero, 0));
                break;
            case "animation mark":
                res.RegisterAnimator("Animation/Misspelt", () => new AnimatorController("Misspelt")
                    .State("Eat", new AnimationClip("Eat", 1f).Event(1f, "OnEndEatt")));
                res.RegisterTemplate("Prefabs/Misspelt/Eater", e =>
                {
                    var eater = new GameObject("Eater");
                    eater.AddComponent<Woman>();
                    eater.AddComponent<Animator>().Controller = e.Resources.LoadAnimator("Animation/Misspelt");
                    return eater;
                });
                break;
        }
        Assert.Equal([expected], HandlerCheck.CheckContent(game.Engine));
    }
}
