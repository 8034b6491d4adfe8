using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The pieces every menu scene is built from. Menu scenes (top menu, result, splash, side screens)
/// share one frame: the camera at the origin shows a view 10 units tall (6.67 × 10 on the 2:3
/// window), their full-screen pictures are 1280 × 1920 pixels at 192 pixels per unit, and their
/// canvas uses the same 1280 × 1920 reference, so 192 canvas pixels make one world unit.
/// </summary>
public static class MenuKit
{
    public const float ViewHeight = 10f;
    public const float PixelsPerUnit = 192f;

    /// <summary>Draw order of the fade overlay: above every picture of a scene.</summary>
    public const int FadeOrder = 10000;

    /// <summary>Draw order of the no-plays-left notice: above the menus, below the fade.</summary>
    public const int NoticeOrder = 900;

    /// <summary>Seconds between a scene controller's fade-out and the load of the next scene.</summary>
    public const float SceneJumpDelay = 1.2f;

    /// <summary>The template of the notice that today's plays are used up.</summary>
    public const string PlayCountErrorTemplate = "Prefabs/PlayCountError";

    /// <summary>Tint of a button's face while it is pressed.</summary>
    public static readonly Color PressTint = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>The menu camera, tagged "MainCamera", fitted so the whole 1280 × 1920 layout stays in view.</summary>
    public static Camera AddCamera(SceneBuilder b, Color background) =>
        AddCamera(b, background, Vector2.Zero, ViewHeight, PixelsPerUnit);

    /// <summary>
    /// A scene's camera "Main Camera", tagged "MainCamera", centred on <paramref name="centre"/> and
    /// showing <paramref name="viewHeight"/> units; it keeps the 1280 × 1920 base layout (at
    /// <paramref name="pixelsPerUnit"/>) in view, checked every frame since the desktop window can
    /// be resized at any time.
    /// </summary>
    public static Camera AddCamera(SceneBuilder b, Color background, Vector2 centre, float viewHeight, float pixelsPerUnit)
    {
        var cam = b.Root("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(centre, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = viewHeight / 2f;
        camera.BackgroundColor = background;
        var fit = cam.AddComponent<CameraResizer>();
        fit._pixelPerUnit = pixelsPerUnit;
        fit._isAlwaysUpdate = true;
        return camera;
    }

    /// <summary>
    /// The scene's fade filter, its overlay and the point the overlay is placed at. The overlay is
    /// larger than any window shape can show; it is hidden until the first fade, or shows
    /// <paramref name="cover"/> from the scene's first drawn frame until its fade-in clears it.
    /// </summary>
    public static FadeFilter AddFadeFilter(SceneBuilder b, Vector2 viewCentre, bool hideCanvas, Color? cover = null)
    {
        var point = b.Root("FadeFilterPoint");
        point.Transform.Position = new Vector3(viewCentre, 0f);

        var overlay = b.Root("FadeFilterOverlay");
        overlay.Transform.Position = new Vector3(viewCentre, 0f);
        var sprite = overlay.AddSprite(b.Engine.Resources, "Sprites/white", FadeOrder);
        sprite.DrawSize = new Vector2(400f, 400f);
        sprite.Color = cover ?? Color.Clear;
        sprite.Enabled = cover is not null;
        overlay.SetActive(cover is not null);

        var filter = b.Root("FadeFilter").AddComponent<FadeFilter>();
        filter.fadeFilterObject = overlay;
        filter.hideCanvas = hideCanvas;
        return filter;
    }

    /// <summary>
    /// A button: an object carrying the <see cref="MenuButton"/>, with its face child "MenuButton"
    /// showing <paramref name="sprite"/> and hit-tested by a collider of the sprite's size.
    /// </summary>
    public static GameObject Button(Resources res, string name, string sprite, string message, Vector2 position, int order, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        var face = SceneBuilder.Child(go, MenuButton.FaceName);
        var renderer = face.AddSprite(res, sprite, order);
        face.AddTrigger(renderer.Sprite?.WorldSize ?? Vector2.One);
        var button = go.AddComponent<MenuButton>();
        button.message = message;
        button.orgColor = PressTint;
        return go;
    }

    /// <summary>
    /// The scene's UI canvas "Canvas", tagged "UICanvas" so that fades can hide it. It lays its
    /// elements out on the 1280 × 1920 reference area, which stays on the camera's base layout in
    /// a window of any shape.
    /// </summary>
    public static GameObject AddCanvas(SceneBuilder b)
    {
        var canvas = b.Root("Canvas");
        canvas.Tag = "UICanvas";
        canvas.AddComponent<Canvas>().FitReference = true;
        return canvas;
    }

    /// <summary>The scene object "MenuScript" that receives the messages of the buttons without a receiver.</summary>
    public static T AddController<T>(SceneBuilder b) where T : Component, new() =>
        b.Root(MenuButton.DefaultReceiverName).AddComponent<T>();

    /// <summary>The shown notice's object name.</summary>
    public const string PlayCountErrorName = "PlayCountError(Clone)";

    /// <summary>Shows the notice that today's plays are used up, unless it is already shown; it goes away at the next press.</summary>
    public static void ShowPlayCountError(Component owner)
    {
        if (owner.Find(PlayCountErrorName) is not null) return;
        if (owner.Engine.Resources.LoadTemplate(PlayCountErrorTemplate) is { } notice)
            owner.Instantiate(notice, Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Registers the templates the menu scenes share.</summary>
    public static void RegisterTemplates(Resources res)
    {
        res.RegisterTemplate(PlayCountErrorTemplate, BuildPlayCountError);
        SettingsLayout.Register(res);
    }

    /// <summary>The notice that today's plays are used up; it goes away at the next press.</summary>
    private static GameObject BuildPlayCountError(Engine engine)
    {
        var notice = new GameObject("PlayCountError");
        var dim = SceneBuilder.Child(notice, "dim");
        var shade = dim.AddSprite(engine.Resources, "Sprites/white", NoticeOrder);
        shade.DrawSize = new Vector2(400f, 400f);
        shade.Color = new Color(0f, 0f, 0f, 0.45f);
        // The dim takes the presses, so the press that closes the notice reaches nothing under it.
        dim.AddTrigger(new Vector2(400f, 400f));
        notice.AddSprite(engine.Resources, "Sprites/UI/playcount_error", NoticeOrder + 1);
        notice.AddComponent<DestroyByTap>();
        return notice;
    }
}
