using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The play scene's menu: the pause button at the right of the top band, the controller on
/// "MenuScript", the scene's fade filter and the pause overlay's template. Menu pictures are drawn
/// at the menu scale (192 px per unit), so in the play view (50 px per unit) they are scaled up
/// by <see cref="MenuPictureScale"/> to show at their pixel size.
/// </summary>
public static partial class PlaySceneLayout
{
    public const float MenuPictureScale = MenuKit.PixelsPerUnit / PixelsPerUnit;

    /// <summary>The top band behind the HUD, drawn in the world so that the pause button can sit on it.</summary>
    public static readonly Vector2 StatusBandPosition = new(12.8f, ViewHeight - HudBandHeight / PixelsPerUnit / 2f);
    public static readonly Vector2 StatusBandSize = new(25.6f, HudBandHeight / PixelsPerUnit);

    public static readonly Vector2 PauseButtonPosition = new(23.2f, StatusBandPosition.Y);
    public static readonly Vector2 ResumeButtonOffset = new(0f, 1.6f);
    public static readonly Vector2 StopButtonOffset = new(0f, -2.6f);
    public static readonly Vector2 SettingsButtonOffset = new(0f, -5.7f);

    /// <summary>Width the pause caption stays within in every language: the panel less its rim.</summary>
    public const float PauseCaptionBox = 13f;

    /// <summary>Above the dining floor and its customers, below the hearts that fly into the result bar.</summary>
    public const int StatusBandOrder = HeartOrder - 2;
    public const int PauseButtonOrder = 410;
    public const int PauseDimOrder = 600;
    public const int PausePanelOrder = 610;
    public const int PauseButtonsOrder = 620;

    private static partial void BuildMenu(SceneBuilder b)
    {
        var res = b.Engine.Resources;
        var band = b.Root("StatusBand");
        band.Transform.Position = new Vector3(StatusBandPosition, 0f);
        band.AddSprite(res, "Sprites/UI/status_band", StatusBandOrder).DrawSize = StatusBandSize;

        var pause = b.Add(MenuKit.Button(res, "MenuButton_Pause", "Sprites/UI/button_pause", "OnMenuClick", PauseButtonPosition, PauseButtonOrder));
        pause.Transform.LocalScale = new Vector3(MenuPictureScale, MenuPictureScale, 1f);

        MenuKit.AddController<PlayMenuScene>(b);
        MenuKit.AddFadeFilter(b, CameraPosition, hideCanvas: true);
    }

    /// <summary>
    /// The pause overlay, made at the world origin: a dim over the whole view, a panel with a
    /// caption, and the Resume and Stop buttons, laid out around the view's centre.
    /// </summary>
    internal static GameObject BuildPlayMenu(Engine engine)
    {
        var res = engine.Resources;
        var root = new GameObject("PlayMenu");
        var centre = CameraPosition;

        var dim = SceneBuilder.Child(root, "dim");
        dim.Transform.LocalPosition = new Vector3(centre, 0f);
        var shade = dim.AddSprite(res, "Sprites/white", PauseDimOrder);
        shade.DrawSize = new Vector2(ViewWidth * 3f, ViewHeight * 2f);
        shade.Color = new Color(0.1f, 0.05f, 0.02f, 0.55f);

        var panel = SceneBuilder.Child(root, "panel");
        panel.Transform.LocalPosition = new Vector3(centre, 0f);
        panel.Transform.LocalScale = new Vector3(MenuPictureScale * 0.8f, MenuPictureScale * 0.75f, 1f);
        panel.AddSprite(res, "Sprites/UI/panel", PausePanelOrder);

        var caption = SceneBuilder.Child(root, "caption");
        caption.Transform.LocalPosition = new Vector3(centre + new Vector2(0f, 5.2f), 0f);
        caption.AddWorldText("", 1.8f, Palette.Ink, PauseButtonsOrder).Localize("pause.caption", PauseCaptionBox);

        foreach (var (name, sprite, message, offset) in new[]
        {
            ("MenuButton_Resume", "Sprites/UI/button_resume", "OnRestartClick", ResumeButtonOffset),
            ("MenuButton_Stop", "Sprites/UI/button_stop", "OnStopClick", StopButtonOffset),
            ("MenuButton_Settings", "Sprites/UI/button_settings", "OnSettingsClick", SettingsButtonOffset),
        })
        {
            var button = MenuKit.Button(res, name, sprite, message, centre + offset, PauseButtonsOrder, root.Transform);
            button.Transform.LocalScale = new Vector3(MenuPictureScale, MenuPictureScale, 1f);
        }
        return root;
    }
}
