/*
 * Pins down the JSON that SceneDump.ToJson writes for an engine: object placement, component
 * fields, registered globals, and text that stays the same from run to run. Scene builds and loads
 * a small known scene, to which a test can add objects through a callback. Parse turns the dump
 * into JSON, and Object and Fields then narrow it down to one object and one of its components.
 * Some checks compare raw text on purpose, because number format and layout are part of what is
 * promised.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace CutletDiner.Platform.Tests;

/// <summary>Tests that touch class-wide state (the dump globals, the engine's current instance).</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection;

/// <summary>A component with one public field of each kind a dump writes.</summary>
public sealed class DumpProbe : Component
{
    /// <summary>
    /// Dumped by member name, so renaming a member changes the dump while renumbering it does not.
    /// </summary>
    public enum MODE { SLOW = 0, FAST = 1 }

    /// <summary>
    /// The dump lists these fields in the order they are declared, and a test compares that order,
    /// so moving or adding a public field means updating its expected list.
    /// </summary>
    public int count = 3;
    public float ratio = 0.5f;
    /// <summary>
    /// JSON has no number for NaN, so the dump has to write it as the string "NaN".
    /// </summary>
    public float broken = float.NaN;
    public string? label;
    public MODE mode = MODE.FAST;
    public Vector3 offset = new(1.5f, -2f, 0f);
    public GameObject? target;
    public SpriteRenderer? display;
    public List<int> items = [1, 2];
    /// <summary>
    /// The keys are put in out of order so that the test can tell sorted output from insertion
    /// order.
    /// </summary>
    public Dictionary<string, int> byName = new() { ["b"] = 2, ["a"] = 1 };
    /// <summary>
    /// Differs on every run. The dump has to leave it out, or two identical runs would give
    /// different text.
    /// </summary>
    public DateTime stamp = DateTime.Now;
    public Color tint = new(1f, 0.5f, 0.25f, 1f);
    /// <summary>
    /// Neither this field nor the Secret property that reads it may show up among the dumped
    /// fields.
    /// </summary>
    private int mSecret = 7;

    public int Secret => mSecret;
}

[Collection("Serial")]
public sealed class SceneDumpTests
{
    private static Engine Scene(Action<SceneBuilder>? more = null)
    {
        var engine = TestEngine.Create();
        engine.Scenes.Register("DumpScene", b =>
        {
            var root = b.Root("Root");
            root.Tag = "Obon";
            root.Transform.Position = new Vector3(1f, 2f, 0f);
            root.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            var child = SceneBuilder.Child(root, "Child");
            child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            child.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            var sr = child.AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite("Sprites/test", null, 50, 50);
            sr.SortingOrder = 5;
            var probe = child.AddComponent<DumpProbe>();
            probe.target = root;
            probe.display = sr;
            var hidden = b.Root("Hidden");
            hidden.SetActive(false);
            // Extra objects come after the fixed ones, so Root, Child and Hidden keep their places
            // at the front of the dump.
            more?.Invoke(b);
        });
        engine.Scenes.LoadNow("DumpScene");
        return engine;
    }

    /// <summary>
    /// Clone gives an element that no longer depends on the JsonDocument, which is not kept here.
    /// </summary>
    private static JsonElement Parse(Engine engine) => JsonDocument.Parse(SceneDump.ToJson(engine)).RootElement.Clone();

    /// <summary>
    /// Single throws when a name is missing or used twice, so objects looked up this way need
    /// unique names within the scene.
    /// </summary>
    private static JsonElement Object(JsonElement dump, string name) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == name);

    private static JsonElement Fields(JsonElement obj, string type) =>
        obj.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    [Fact]
    public void Objects_come_in_creation_order_with_their_world_placement()
    {
        using var engine = Scene();
        engine.Run(2);
        var dump = Parse(engine);
        Assert.Equal("DumpScene", dump.GetProperty("scene").GetString());
        // The scene was loaded by LoadNow before any frame ran, so this stays 0 while the frame
        // counter moves on to 2.
        Assert.Equal(0, dump.GetProperty("sceneLoadedAtFrame").GetInt64());
        Assert.Equal(2, dump.GetProperty("frame").GetInt32());
        Assert.Equal(2 / 60.0, dump.GetProperty("time").GetDouble(), 6);
        Assert.Equal(["Root", "Child", "Hidden"], dump.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("name").GetString()));

        var child = Object(dump, "Child");
        Assert.Equal("Untagged", child.GetProperty("tag").GetString());
        // World position, not local: Root stands at (1, 2) with scale 2, so the child's local x of
        // 1 becomes 1 + 1 * 2 = 3 and y stays 2. The raw text also fixes the one-line layout and
        // whole numbers without a decimal point.
        Assert.Equal("[3, 2, 0]", child.GetProperty("position").GetRawText());
        Assert.Equal("[0, 0, 90]", child.GetProperty("rotation").GetRawText());
        Assert.Equal("[2, 2, 1]", child.GetProperty("scale").GetRawText());
        Assert.Equal("Root", child.GetProperty("parent").GetString());
        Assert.Equal("Sprites/test", child.GetProperty("sprite").GetString());
        Assert.Equal(5, child.GetProperty("sortingOrder").GetInt32());

        var root = Object(dump, "Root");
        Assert.Equal("Obon", root.GetProperty("tag").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("parent").ValueKind);
        // An object without a sprite has no such key at all, whereas a missing parent is written
        // as null.
        Assert.False(root.TryGetProperty("sprite", out _));

        // Inactive objects are dumped too, and only the two flags tell them apart.
        var hidden = Object(dump, "Hidden");
        Assert.False(hidden.GetProperty("activeSelf").GetBoolean());
        Assert.False(hidden.GetProperty("activeInHierarchy").GetBoolean());
    }

    [Fact]
    public void Public_fields_are_written_by_kind_and_private_ones_and_clock_values_are_left_out()
    {
        using var engine = Scene();
        var fields = Fields(Object(Parse(engine), "Child"), nameof(DumpProbe));
        Assert.Equal(
            ["count", "ratio", "broken", "label", "mode", "offset", "target", "display", "items", "byName", "tint"],
            fields.EnumerateObject().Select(p => p.Name));
        Assert.Equal(3, fields.GetProperty("count").GetInt32());
        Assert.Equal(0.5f, fields.GetProperty("ratio").GetSingle());
        Assert.Equal("NaN", fields.GetProperty("broken").GetString());
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("label").ValueKind);
        Assert.Equal("FAST", fields.GetProperty("mode").GetString());
        Assert.Equal("[1.5, -2, 0]", fields.GetProperty("offset").GetRawText());
        Assert.Equal("Root", fields.GetProperty("target").GetString());
        // A reference to a component is written as the name of the object that carries it, here
        // the renderer on Child.
        Assert.Equal("Child", fields.GetProperty("display").GetString());
        // Spaces and line breaks are stripped because only the list's content matters here, not
        // how it is laid out. Vectors and colours are compared with their exact spacing.
        Assert.Equal("[1,2]", fields.GetProperty("items").GetRawText().Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
        Assert.Equal(["a", "b"], fields.GetProperty("byName").EnumerateObject().Select(p => p.Name));
        Assert.Equal("[1, 0.5, 0.25, 1]", fields.GetProperty("tint").GetRawText());
    }

    [Fact]
    public void Engine_components_show_their_readable_state()
    {
        using var engine = Scene(b =>
        {
            var canvas = b.Root("Canvas");
            canvas.AddComponent<Canvas>();
            var slider = SceneBuilder.Child(canvas, "Slider");
            slider.AddComponent<UIRect>();
            slider.AddComponent<UISlider>().Value = 0.25f;
            var text = SceneBuilder.Child(canvas, "Label");
            text.AddComponent<UIText>().Text = "とんかつ";
            var sound = b.Root("Sound");
            var source = sound.AddComponent<AudioSource>();
            source.Clip = new AudioClip("Sounds/SE/select", null, 1f);
            source.Volume = 0.4f;
            source.PlayOnAwake = true;
        });
        // Nothing calls Play. PlayOnAwake has to start the source by itself for IsPlaying to be
        // true below.
        engine.Run(1);
        var dump = Parse(engine);
        Assert.Equal(0.25f, Fields(Object(dump, "Slider"), nameof(UISlider)).GetProperty("Value").GetSingle());
        Assert.Equal("とんかつ", Fields(Object(dump, "Label"), nameof(UIText)).GetProperty("Text").GetString());
        var audio = Fields(Object(dump, "Sound"), nameof(AudioSource));
        // A clip is written as the path it was made with, not as its content.
        Assert.Equal("Sounds/SE/select", audio.GetProperty("Clip").GetString());
        Assert.Equal(0.4f, audio.GetProperty("Volume").GetSingle());
        Assert.True(audio.GetProperty("IsPlaying").GetBoolean());
        Assert.False(audio.TryGetProperty("BackendData", out _));
        // Japanese stays readable in the file rather than escaped.
        Assert.Contains("\"Text\": \"とんかつ\"", SceneDump.ToJson(engine), StringComparison.Ordinal);
    }

    [Fact]
    public void Registered_globals_are_written_by_name()
    {
        using var engine = Scene();
        engine.DumpGlobals.Register("SceneDumpTests.stage", () => 3);
        // One getter that throws must not cost the whole dump. Its message takes the place of the
        // value, and the other globals are still written.
        engine.DumpGlobals.Register("SceneDumpTests.failing", () => throw new InvalidOperationException("no save"));
        var globals = Parse(engine).GetProperty("globals");
        Assert.Equal(3, globals.GetProperty("SceneDumpTests.stage").GetInt32());
        Assert.Equal("error: no save", globals.GetProperty("SceneDumpTests.failing").GetString());
    }

    [Fact]
    public void Two_identical_runs_give_identical_text_whatever_the_culture()
    {
        // Building, running and dumping all happen under the given culture. The finally puts the
        // old one back, so that it doesn't leak into whatever runs next on this thread.
        string Run(string culture)
        {
            var keep = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            try
            {
                using var engine = Scene();
                // The values are chosen to expose formatting: German writes 0.125 with a comma,
                // and 1e-7 is small enough to need an exponent.
                engine.Find("Root")!.Transform.Position = new Vector3(0.125f, 1e-7f, 0f);
                engine.Run(10);
                return SceneDump.ToJson(engine);
            }
            finally { CultureInfo.CurrentCulture = keep; }
        }
        var first = Run("de-DE");
        Assert.Equal(first, Run("en-US"));
        // Two equal texts could still share the same wrong format, so the exact form is checked as
        // well.
        Assert.Contains("\"position\": [0.125, 1E-07, 0]", first, StringComparison.Ordinal);
        // Line ends must be plain \n, or a dump made on Windows would differ from one made
        // elsewhere.
        Assert.DoesNotContain("\r", first, StringComparison.Ordinal);
    }
}
