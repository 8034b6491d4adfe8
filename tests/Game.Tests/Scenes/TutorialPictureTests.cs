using System.Numerics;
using CutletDiner.Platform;
using TP = CutletDiner.TutorialPicture;

namespace CutletDiner.Tests.Menus;

/// <summary>
/// The tutorial's pictures agree with its pages, played through the real scene at 600 x 900: the
/// hand stays on the screen along every path, the carried item rides from the station where its
/// step starts to the one where it ends, the rings of the breading steps lie on their dishes, and
/// no instruction covers the station or customer it talks about.
/// </summary>
[Collection("Serial")]
public sealed class TutorialPictureTests
{
    /// <summary>For each page: where the item starts and ends (null: no item), and what the text talks about.</summary>
    private static readonly Dictionary<int, (TP.Station? From, TP.Station? To, TP.Station[] Subjects)> Steps = new()
    {
        [2] = (TP.ChyawanStack, TP.Tray, [TP.ChyawanStack, TP.Tray]),
        [3] = (TP.RiceCooker, TP.Tray, [TP.RiceCooker, TP.Tray]),
        [4] = (TP.SoupPot, TP.Tray, [TP.SoupPot, TP.Tray]),
        [5] = (TP.CabbageBin, TP.Tray, [TP.CabbageBin, TP.Tray]),
        [6] = (TP.PorkBox, TP.FlourDish, [TP.PorkBox, TP.FlourDish]),
        [7] = (TP.FlourDish, TP.EggDish, [TP.EggDish]),
        [8] = (TP.EggDish, TP.PankoDish, [TP.PankoDish]),
        [9] = (TP.PankoDish, TP.Nabe, [TP.Nabe]),
        [10] = (TP.Nabe, TP.Tray, [TP.Nabe, TP.Tray]),
        [11] = (null, null, [TP.Tray]),
    };

    private static (Vector2 Min, Vector2 Max) Box(TestGame game, TP.Station st)
    {
        // Kitchen pictures are 50 px to a unit; the tutorial's pictures draw them at their scale at 100.
        var size = game.Engine.Resources.LoadSprite(st.Sprite)!.WorldSize * (st.Scale * 0.5f);
        return (st.Centre - size / 2f, st.Centre + size / 2f);
    }

    private static bool Inside((Vector2 Min, Vector2 Max) box, Vector2 p) =>
        p.X >= box.Min.X && p.X <= box.Max.X && p.Y >= box.Min.Y && p.Y <= box.Max.Y;

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>The four corners of the hand's picture in the world, turned as the hand is.</summary>
    private static IEnumerable<Vector2> HandCorners(TestGame game)
    {
        var hand = game.Find("Hand");
        var sprite = hand.GetComponent<SpriteRenderer>()!.Sprite!;
        var size = sprite.WorldSize;
        var pivot = sprite.Pivot * size;
        var turn = hand.Transform.EulerAngles.Z * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(turn);
        var at = hand.Transform.Position.XY();
        foreach (var c in new[] { Vector2.Zero, new Vector2(size.X, 0f), size, new Vector2(0f, size.Y) })
        {
            var d = c - pivot;
            yield return at + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
    }

    /// <summary>The instruction's panel in world units.</summary>
    private static (Vector2 Min, Vector2 Max) TextBox(TestGame game)
    {
        var cam = game.Engine.MainCamera!;
        var (topLeft, size) = game.Get<UIRect>("TextPanel").ScreenRect;
        var a = cam.ScreenToWorldPoint(new Vector3(topLeft, 0f)).XY();
        var b = cam.ScreenToWorldPoint(new Vector3(topLeft + size, 0f)).XY();
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void Every_page_keeps_its_hand_on_screen_carries_its_item_between_its_stations_and_leaves_its_subject_uncovered(string language)
    {
        using var game = new TestGame(Scenes.Tutorial);
        Assert.True(Texts.SetLanguage(language));
        try { Check(game); }
        finally { Texts.SetLanguage(Texts.DefaultLanguage); }
    }

    private static void Check(TestGame game)
    {
        game.Frame();
        var cam = game.Engine.MainCamera!;
        var view = (Min: new Vector2(-cam.OrthographicSize * cam.Aspect, -cam.OrthographicSize), Max: new Vector2(cam.OrthographicSize * cam.Aspect, cam.OrthographicSize));

        for (var page = 2; page <= 11; page++)
        {
            // The press turns the page and puts the hand at its path's start; the release comes with the next frame.
            game.Press(0f, 0f);
            game.Pointer.Up();
            var (from, to, subjects) = Steps[page];
            var start = game.Find("Hand").Transform.Position.XY();
            var item = game.Find("object");
            var hasItem = item.GetComponent<SpriteRenderer>()!.Sprite is not null;
            Assert.Equal(from is not null, hasItem);
            if (from is { } f) Assert.True(Inside(Box(game, f), item.Transform.Position.XY()), $"page {page}: the item starts off {f.Sprite}");

            // Slide to the end of the path, checking the hand's picture all the way.
            var last = start;
            var itemAtEnd = item.Transform.Position.XY();
            for (var i = 0; i < 600; i++)
            {
                foreach (var corner in HandCorners(game))
                    Assert.True(Inside(view, corner), $"page {page}: the hand leaves the screen at {corner}");
                game.Frame();
                var now = game.Find("Hand").Transform.Position.XY();
                // Back at the start after resting on the end: the path is done.
                if (Vector2.Distance(now, start) < Vector2.Distance(last, start)) break;
                last = now;
                itemAtEnd = item.Transform.Position.XY();
            }
            if (to is { } t) Assert.True(Inside(Box(game, t), itemAtEnd), $"page {page}: the item ends off {t.Sprite} at {itemAtEnd}");

            var text = TextBox(game);
            foreach (var subject in subjects)
                Assert.False(Overlap(text, Box(game, subject)), $"page {page}: the instruction covers {subject.Sprite}");
            if (page is 7 or 8)
                Assert.True(Inside(Box(game, page == 7 ? TP.EggDish : TP.PankoDish), game.Find("Circle").Transform.Position.XY()), $"page {page}: the ring is off its dish");
        }
    }
}
