using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The settings panel's template, in menu units (192 pixels to a unit; the play scene shows it
/// scaled up): a dim over the screen, the plain 5 × 5.7 panel, its title and close button, three
/// volume sliders, the reduced-motion switch and a chip per language.
/// </summary>
public static class SettingsLayout
{
    public const int DimOrder = 850;
    public const int PanelOrder = 851;
    public const int ContentOrder = 852;
    public const int KnobOrder = 853;
    public const int LabelOrder = 854;

    public const string ChipSprite = "Sprites/UI/chip";
    public const string ChipOnSprite = "Sprites/UI/chip_on";

    /// <summary>Length of a slider's track in world units (560 pixels at 192 to a unit, less its rounded ends).</summary>
    public const float TrackWidth = 2.8f;

    /// <summary>Left edge of the rows' labels.</summary>
    public const float LabelLeft = -2.05f;

    /// <summary>Width a row's label stays within in every language.</summary>
    public const float LabelBox = 4.1f;

    /// <summary>Where the sliders' tracks are centred across the panel.</summary>
    public const float TrackCentre = -0.45f;

    /// <summary>How much smaller than its picture a chip is drawn.</summary>
    public const float ChipScale = 0.8f;

    /// <summary>The rows from the top: master, music and effects volumes, motion, language (y of each row's label).</summary>
    public static readonly float[] RowY = [1.7f, 0.9f, 0.1f, -0.72f, -1.45f];

    /// <summary>Where the panel stands in the top menu (the menu overlay's own centre).</summary>
    public static readonly Vector2 TopMenuCentre = new(0f, 1f);

    public static void Register(Resources res) => res.RegisterTemplate(SettingsPanel.Template, Build);

    private static GameObject Build(Engine engine)
    {
        var res = engine.Resources;
        var root = new GameObject("SettingsPanel");

        var dim = SceneBuilder.Child(root, "dim");
        var shade = dim.AddSprite(res, "Sprites/white", DimOrder);
        shade.DrawSize = new Vector2(40f, 40f);
        shade.Color = new Color(0.29f, 0.17f, 0.1f, 0.35f);
        dim.AddTrigger(new Vector2(40f, 40f));
        SceneBuilder.Child(root, "panel").AddSprite(res, "Sprites/UI/panel_plain", PanelOrder);

        Text(root, "title", new Vector2(0f, 2.28f), "settings.title", 0.42f, TextAlign.Center, 3.6f);
        var close = MenuKit.Button(res, "CloseButton", "Sprites/UI/button_close", "OnCloseSettings", new Vector2(2.05f, 2.45f), ContentOrder, root.Transform);
        close.GetComponent<MenuButton>()!.menuScript = root;

        Slider(res, root, "MasterVolume", SettingLevel.Master, "settings.master", RowY[0]);
        Slider(res, root, "MusicVolume", SettingLevel.Music, "settings.music", RowY[1]);
        Slider(res, root, "EffectsVolume", SettingLevel.Effects, "settings.effects", RowY[2]);

        Text(root, "MotionLabel", new Vector2(LabelLeft, RowY[3]), "settings.motion", 0.24f, TextAlign.Left, 2.7f);
        var toggle = Chip(res, root, "MotionToggle", new Vector2(1.45f, RowY[3]));
        toggle.AddComponent<MotionToggle>();
        ChipLabel(toggle).Localize("settings.off", 1.1f);

        Text(root, "LanguageLabel", new Vector2(LabelLeft, RowY[4]), "settings.language", 0.24f, TextAlign.Left, LabelBox);
        LanguageChips(res, root, new Vector2(0f, RowY[4] - 0.55f));

        root.AddComponent<SettingsPanel>();
        return root;
    }

    /// <summary>A chip for every loaded language, side by side around <paramref name="centre"/>.</summary>
    public static void LanguageChips(Resources res, GameObject parent, Vector2 centre, int order = ContentOrder)
    {
        var languages = Texts.Languages;
        const float step = 1.45f;
        for (var i = 0; i < languages.Count; i++)
        {
            var at = centre + new Vector2((i - (languages.Count - 1) / 2f) * step, 0f);
            var chip = Chip(res, parent, "Language_" + languages[i], at, order);
            chip.AddComponent<LanguageChoice>().language = languages[i];
            ChipLabel(chip, order + 2);
        }
    }

    private static void Slider(Resources res, GameObject root, string name, SettingLevel setting, string key, float y)
    {
        Text(root, name + "Label", new Vector2(LabelLeft, y), key, 0.24f, TextAlign.Left, LabelBox);
        var slider = SceneBuilder.Child(root, name);
        slider.Transform.LocalPosition = new Vector3(TrackCentre, y - 0.4f, 0f);
        var track = SceneBuilder.Child(slider, "track");
        track.AddSprite(res, "Sprites/UI/settings_track", ContentOrder);
        // The hit area is taller than the groove, so a finger finds it.
        track.AddTrigger(new Vector2(TrackWidth + 0.4f, 0.5f));
        var knob = SceneBuilder.Child(slider, "knob");
        knob.AddSprite(res, "Sprites/UI/settings_knob", KnobOrder);
        var value = SceneBuilder.Child(slider, "value");
        value.Transform.LocalPosition = new Vector3(TrackWidth / 2f + 1.05f, 0f, 0f);
        value.AddWorldText("", 0.24f, Palette.Ink, LabelOrder, align: TextAlign.Right).Localize("settings.percent", 0.9f, "100");
        slider.AddComponent<SettingSlider>().setting = setting;
    }

    private static GameObject Chip(Resources res, GameObject parent, string name, Vector2 at, int order = ContentOrder)
    {
        var chip = SceneBuilder.Child(parent, name);
        chip.Transform.LocalPosition = new Vector3(at, 0f);
        chip.Transform.LocalScale = new Vector3(ChipScale, ChipScale, 1f);
        var r = chip.AddSprite(res, ChipSprite, order);
        chip.AddTrigger(r.Sprite?.WorldSize ?? new Vector2(1.5f, 0.5f));
        return chip;
    }

    private static WorldText ChipLabel(GameObject chip, int order = LabelOrder)
    {
        var label = SceneBuilder.Child(chip, "label");
        label.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        return label.AddWorldText("", 0.3f, Palette.Ink, order);
    }

    private static void Text(GameObject root, string name, Vector2 at, string key, float size, TextAlign align, float box)
    {
        var go = SceneBuilder.Child(root, name);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.AddWorldText("", size, Palette.Ink, LabelOrder, align: align).Localize(key, box);
    }
}
