/*
 * Hands Build to the engine's scene registry under Name; Build creates the camera, the props, the
 * cutlet and the sound source, then calls BuildCanvas for the texts and the slider. World pictures
 * go through Prop, which puts a plain coloured quad where a picture is missing, and the slider's
 * images fall back to a colour in a similar way, so the layout does not depend on the art. This
 * class keeps no state: dragging is the work of the DemoDraggable component on the cutlet.
 */
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Desktop.Demo;

/// <summary>
/// A small scene that shows what the host does: sprites through the camera, a Japanese text and a
/// slider on a canvas, a cutlet to drag around, and a sound at start.
/// Run it with --scene DemoScene.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// The name to type after --scene; the command line's usage text spells it out too.
    /// </summary>
    public const string Name = "DemoScene";
    public const string Welcome = "とんかつ食堂へようこそ";
    public const string Hint = "とんかつをドラッグしてね";
    public const string StartSound = "Sounds/SE/select";

    /// <summary>
    /// Build is passed as a method, so this class creates no objects until the registry calls it.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(SceneBuilder b)
    {
        var res = b.Engine.Resources;

        var cam = b.Root("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 19.2f;
        camera.BackgroundColor = Palette.Ink;

        // The colour and the width and height after it are used when the picture is missing; the
        // scale, where given, applies either way. The number after the position is the sorting
        // order: 0 for floor and counter, 1 for the table, 2 for the dishes, 10 for the cutlet.
        Prop(b, res, "Floor", "Sprites/Dining/floor", new Vector2(0f, 9.6f), 0, Color.FromHex("#F6E2BC"), 1280, 1020);
        Prop(b, res, "Counter", "Sprites/Kitchen/counter", new Vector2(0f, -10.2f), 0, Color.FromHex("#C98B52"), 1280, 900);
        Prop(b, res, "Table", "Sprites/Dining/table", new Vector2(-6f, 8f), 1, Color.FromHex("#A8683A"), 300, 200);
        Prop(b, res, "Nabe", "Sprites/Kitchen/nabe", new Vector2(-6.5f, -9f), 2, Color.FromHex("#7A4A28"), 260, 190, 1.5f);
        Prop(b, res, "Sara", "Sprites/sara", new Vector2(5f, -6f), 2, Palette.Cream, 140, 90, 1.5f);
        Prop(b, res, "Chyawan", "Sprites/chyawan_kome", new Vector2(8f, -12f), 2, Color.FromHex("#FFFFFF"), 100, 80, 1.5f);
        Prop(b, res, "Owan", "Sprites/owan_soup", new Vector2(3f, -13f), 2, Color.FromHex("#C98A4B"), 100, 80, 1.5f);

        var cutlet = Prop(b, res, "DemoCutlet", "Sprites/butaniku_tonkatsu", new Vector2(0f, -1f), 10, Color.FromHex("#E3A23B"), 170, 120, 2f);
        // Neither value can be null here: Prop adds the renderer and gives it a sprite, blank if
        // need be.
        var sprite = cutlet.GetComponent<SpriteRenderer>()!.Sprite!;
        // Taking the size from the sprite keeps the collider in step with the picture, or with the
        // blank quad that replaces it.
        cutlet.AddComponent<BoxCollider2D>().Size = sprite.WorldSize;
        // The collider must sit on this same object, because DemoDraggable accepts a press when a
        // collider it hits belongs to its own GameObject.
        cutlet.AddComponent<DemoDraggable>();

        var controller = b.Root("DemoController");
        var sound = controller.AddComponent<AudioSource>();
        sound.Clip = res.LoadAudioClip(StartSound);
        sound.PlayOnAwake = true;

        BuildCanvas(b, res);
    }

    private static GameObject Prop(SceneBuilder b, Resources res, string name, string path, Vector2 at, int order, Color fallback, int w, int h, float scale = 1f)
    {
        var go = b.Root(name);
        // Props share depth 0, so their sorting order is what tells them apart.
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        // Asking Exists first keeps a missing picture from reaching LoadSprite.
        var sprite = res.Exists(path) ? res.LoadSprite(path) : null;
        if (sprite is null)
        {
            // No picture yet: a plain quad of the picture's size in its own colour.
            sprite = new Sprite(path, null, w, h);
            // Set in this branch alone, so a real picture is not tinted with the fallback colour.
            sr.Color = fallback;
        }
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        return go;
    }

    private static void BuildCanvas(SceneBuilder b, Resources res)
    {
        var canvasObject = b.Root("Canvas");
        canvasObject.Tag = "UICanvas";
        canvasObject.AddComponent<Canvas>();

        var title = SceneBuilder.Child(canvasObject, "Title");
        var titleRect = title.AddComponent<UIRect>();
        // Title and slider hang from the middle of the top edge, hence their negative y offsets;
        // the hint is anchored to the bottom edge and has a positive one.
        titleRect.Anchor = new Vector2(0.5f, 1f);
        titleRect.Size = new Vector2(1200f, 160f);
        title.Transform.LocalPosition = new Vector3(0f, -170f, 0f);
        var titleText = title.AddComponent<UIText>();
        titleText.Text = Welcome;
        titleText.FontSize = 96f;
        titleText.Color = Palette.Cream;
        titleText.OutlineColor = Palette.Ink;

        var slider = SceneBuilder.Child(canvasObject, "Slider");
        var sliderRect = slider.AddComponent<UIRect>();
        sliderRect.Anchor = new Vector2(0.5f, 1f);
        sliderRect.Size = new Vector2(900f, 72f);
        slider.Transform.LocalPosition = new Vector3(0f, -330f, 0f);
        slider.AddComponent<UISlider>().Value = 0.65f;

        var background = SceneBuilder.Child(slider, "Background");
        background.AddComponent<UIRect>().Stretch = true;
        var bg = background.AddComponent<UIImage>();
        // Unlike Prop, a missing picture stays null here with a colour set instead; no blank
        // sprite is needed because the stretched UIRect gives the size.
        bg.Sprite = res.Exists("Sprites/UI/slider_bg") ? res.LoadSprite("Sprites/UI/slider_bg") : null;
        if (bg.Sprite is null) bg.Color = Color.FromHex("#7A4A28");

        var area = SceneBuilder.Child(slider, "Fill Area");
        var areaRect = area.AddComponent<UIRect>();
        // 30 narrower and 20 lower than the slider's 900 by 72, which leaves a rim of background
        // around the fill.
        areaRect.Size = new Vector2(870f, 52f);
        var fill = SceneBuilder.Child(area, "Fill");
        // The fill has no size of its own; change the area's size to resize it.
        fill.AddComponent<UIRect>().Stretch = true;
        var fillImage = fill.AddComponent<UIImage>();
        fillImage.Sprite = res.Exists("Sprites/UI/slider_fill") ? res.LoadSprite("Sprites/UI/slider_fill") : null;
        if (fillImage.Sprite is null) fillImage.Color = Color.FromHex("#6CC24A");

        var hint = SceneBuilder.Child(canvasObject, "Hint");
        var hintRect = hint.AddComponent<UIRect>();
        hintRect.Anchor = new Vector2(0.5f, 0f);
        hintRect.Size = new Vector2(1200f, 120f);
        hint.Transform.LocalPosition = new Vector3(0f, 140f, 0f);
        var hintText = hint.AddComponent<UIText>();
        hintText.Text = Hint;
        hintText.FontSize = 64f;
        hintText.Color = Color.FromHex("#FFD24D");
        hintText.OutlineColor = Palette.Ink;
    }
}
