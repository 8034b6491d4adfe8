/*
 * Walks a running engine's scene and writes it as one JSON document, either to a string, a file or
 * a caller's stream. ToJson and WriteFile both go through Write, which emits the header values,
 * then each object through WriteObject, then the registered globals. Component fields and globals
 * meet in WriteValue, which writes simple values directly and calls itself, partly through
 * WriteMembers, for dictionaries, sequences and plain objects. MembersOf decides by reflection
 * which members of a type are shown and keeps its answer in a static cache shared by all dumps. A
 * depth limit carried through the calls stops the recursion, even on object graphs that refer back
 * to themselves.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CutletDiner.Platform;

/// <summary>
/// The state of the running scene as JSON, for tests and bug reports: every object in creation
/// order with its placement, sprite and the public fields of its components (and the readable
/// properties of the engine's own components), plus the class-wide values of
/// <see cref="Engine.DumpGlobals"/>.
/// <para>The output is deterministic: fixed member order, invariant number formatting, "\n" line
/// ends, and nothing that depends on the time of day, so two fixed-step runs of the same input
/// give byte-identical dumps. Vectors are written as arrays, enums by name and references to
/// objects and components by the object's name.</para>
/// </summary>
public static class SceneDump
{
    /// <summary>
    /// Nesting level at which a dictionary, sequence or plain object is replaced by its type name.
    /// A component's own members are at level 1, so a list there has its items at 2, their members
    /// at 3 and the members of those at 4, where only simple values are still written out. Globals
    /// start at 0 and so reach one level deeper.
    /// </summary>
    private const int MaxDepth = 4;
    /// <summary>
    /// Items written per sequence before it is cut with a closing "..." entry; dictionaries are not
    /// cut.
    /// </summary>
    private const int MaxItems = 500;

    /// <summary>
    /// Types from this assembly also show their properties; types from other assemblies show only
    /// fields.
    /// </summary>
    private static readonly Assembly s_engineAssembly = typeof(Engine).Assembly;

    // Properties that are plumbing rather than state.
    private static readonly HashSet<string> s_skippedProperties = new(StringComparer.Ordinal)
    {
        nameof(Component.GameObject), nameof(Component.Transform), nameof(Component.Engine),
        nameof(Component.Enabled), nameof(Component.IsActiveAndEnabled), nameof(AudioSource.BackendData),
    };

    /// <summary>
    /// Reflection results by runtime type. The dictionary is static, so every access has to hold
    /// the lock taken in MembersOf.
    /// </summary>
    private static readonly Dictionary<Type, MemberInfo[]> s_members = new();

    /// <summary>The scene of <paramref name="engine"/> as indented JSON.</summary>
    public static string ToJson(Engine engine)
    {
        using var stream = new MemoryStream();
        Write(engine, stream);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the dump to a file, creating its folder.</summary>
    public static void WriteFile(Engine engine, string path)
    {
        // The full path is taken first so that a bare file name still yields a folder; the result
        // is null only for a root, and then there is nothing to create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // FileMode.Create empties an existing file, so a shorter dump leaves no tail of an older
        // one.
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        Write(engine, fs);
    }

    /// <summary>
    /// Disposing the writer flushes it but leaves the output stream open; the caller owns and
    /// closes the stream.
    /// </summary>
    public static void Write(Engine engine, Stream output)
    {
        // The relaxed encoder keeps non-ASCII letters and characters such as "<" and "&" readable
        // in names. With validation on, a helper that leaves a property without its value or
        // closes the wrong bracket throws instead of producing broken JSON.
        var options = new JsonWriterOptions
        {
            Indented = true,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            SkipValidation = false,
        };
        using var w = new Utf8JsonWriter(output, options);
        w.WriteStartObject();
        w.WriteString("scene", engine.Scenes.CurrentSceneName);
        w.WriteNumber("sceneLoadedAtFrame", engine.Scenes.LoadedAtFrame);
        // Both request members are left out altogether when no scene was requested, so readers of
        // the dump must treat them as optional.
        if (engine.FirstSceneRequest is { } request)
        {
            w.WriteString("requestedScene", request.Name);
            w.WriteNumber("requestedAtFrame", request.Frame);
        }
        w.WriteNumber("frame", engine.Time.FrameCount);
        WriteNumber(w, "time", engine.Time.TimeAsDouble);
        WriteNumber(w, "timeScale", engine.Time.TimeScale);
        w.WriteNumber("screenWidth", engine.Screen.Width);
        w.WriteNumber("screenHeight", engine.Screen.Height);

        w.WriteStartArray("objects");
        foreach (var go in engine.Objects) WriteObject(w, go);
        w.WriteEndArray();

        w.WriteStartObject("globals");
        // Read returns a dictionary sorted ordinally, so the order of registration does not show,
        // and a reader that threw arrives here as an error text.
        foreach (var (name, value) in engine.DumpGlobals.Read())
        {
            w.WritePropertyName(name);
            WriteValue(w, value, 0);
        }
        w.WriteEndObject();

        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>
    /// Placement is given in world values, as derived through the parent chain, not in local ones.
    /// The sprite members appear only when the object has a SpriteRenderer; a renderer without a
    /// sprite gives null.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        var t = go.Transform;
        w.WriteStartObject();
        w.WriteString("name", go.Name);
        w.WriteString("tag", go.Tag);
        w.WriteBoolean("activeSelf", go.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", go.ActiveInHierarchy);
        w.WritePropertyName("position");
        WriteVector(w, t.Position);
        w.WritePropertyName("rotation");
        WriteVector(w, t.EulerAngles);
        w.WritePropertyName("scale");
        WriteVector(w, t.LossyScale);
        if (t.Parent is { } p) w.WriteString("parent", p.GameObject.Name);
        else w.WriteNull("parent");
        if (go.GetComponent<SpriteRenderer>() is { } sr)
        {
            if (sr.Sprite is { } sprite) w.WriteString("sprite", sprite.Path);
            else w.WriteNull("sprite");
            w.WriteNumber("sortingOrder", sr.SortingOrder);
        }

        w.WriteStartArray("components");
        foreach (var c in go.Components)
        {
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            w.WriteStartObject("fields");
            WriteMembers(w, c, 0);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Public instance fields, and for the engine's own types also the public readable
    /// properties, in declaration order.</summary>
    private static MemberInfo[] MembersOf(Type type)
    {
        lock (s_members)
        {
            if (s_members.TryGetValue(type, out var cached)) return cached;
            var list = new List<MemberInfo>();
            // Base classes first, so that a subclass lists its inherited fields in a fixed place.
            var chain = new List<Type>();
            // Stops before the common base types, so Component's own members are not listed for
            // each component. For B deriving from A deriving from Component the chain is B, A and
            // is then reversed to A, B.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            foreach (var t in chain)
            {
                // DeclaredOnly matters because each class of the chain is visited in turn; without
                // it an inherited field would be listed again for every subclass.
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    if (!IsClockValue(f.FieldType)) list.Add(f);
                // Tested for each class of the chain, not just for the type asked about, so a game
                // class derived from an engine class still shows the properties declared by the
                // engine part.
                if (t.Assembly != s_engineAssembly) continue;
                foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                {
                    // Indexers need arguments that the dump cannot supply, and a public property
                    // may have a non-public getter.
                    if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
                    // Skipping goes by name alone, on whichever engine type declares the property.
                    // Any other public property added to an engine type shows up in dumps by
                    // itself, and its getter runs during the dump.
                    if (s_skippedProperties.Contains(p.Name) || p.PropertyType == typeof(Engine) || IsClockValue(p.PropertyType)) continue;
                    list.Add(p);
                }
            }
            var result = list.ToArray();
            s_members[type] = result;
            return result;
        }
    }

    // Wall-clock values differ between two otherwise identical runs; they stay out of the dump.
    private static bool IsClockValue(Type t) => t == typeof(DateTime) || t == typeof(DateTimeOffset) || t == typeof(DateTime?) || t == typeof(DateTimeOffset?);

    /// <summary>
    /// Writes name and value pairs into an object that the caller has already opened and will
    /// close. Members are looked up by the runtime type, so a value held in a base-typed field
    /// shows its subclass members too.
    /// </summary>
    private static void WriteMembers(Utf8JsonWriter w, object target, int depth)
    {
        foreach (var m in MembersOf(target.GetType()))
        {
            object? value;
            try
            {
                value = m switch
                {
                    FieldInfo f => f.GetValue(target),
                    PropertyInfo p => p.GetValue(target),
                    _ => null,
                };
            }
            catch (Exception e)
            {
                // Reflection wraps an exception thrown by a getter, so the inner one names the
                // real cause. The error text takes the place of the value and the other members
                // are still written.
                value = "error: " + (e.InnerException ?? e).GetType().Name;
            }
            w.WritePropertyName(m.Name);
            WriteValue(w, value, depth + 1);
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        // Scene references must be caught here, before the general object branch, or one field
        // would pull in the members of the object it points to. Strings must be caught before the
        // sequence branch, which would split them into characters.
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case float f: WriteNumberValue(w, f); return;
            case double d: WriteNumberValue(w, d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case short sh: w.WriteNumberValue(sh); return;
            case byte by: w.WriteNumberValue(by); return;
            case uint ui: w.WriteNumberValue(ui); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case char ch: w.WriteStringValue(ch.ToString()); return;
            case Vector2 v2: WriteFloats(w, v2.X, v2.Y); return;
            case Vector3 v3: WriteVector(w, v3); return;
            case Vector4 v4: WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: WriteFloats(w, q.X, q.Y, q.Z, q.W); return;
            case Color c: WriteFloats(w, c.R, c.G, c.B, c.A); return;
            case GameObject go: w.WriteStringValue(go.Name); return;
            // A component without an owner gives a null name, which the writer emits as JSON null.
            case Component comp: w.WriteStringValue(comp.OwnerOrNull?.Name); return;
            case Transform t: w.WriteStringValue(t.GameObject.Name); return;
            case Sprite sprite: w.WriteStringValue(sprite.Path); return;
            case AudioClip clip: w.WriteStringValue(clip.Path); return;
            case AnimatorController ac: w.WriteStringValue(ac.Name); return;
            case Engine: w.WriteStringValue("engine"); return;
            case Delegate del: w.WriteStringValue(del.Method.Name); return;
            case Type type: w.WriteStringValue(type.Name); return;
            // IsClockValue filters by declared type only; this catches such values inside lists,
            // dictionaries, globals or object-typed members.
            case DateTime or DateTimeOffset: w.WriteNullValue(); return;
            case TimeSpan ts: WriteNumberValue(w, ts.TotalSeconds); return;
        }

        if (depth >= MaxDepth)
        {
            w.WriteStringValue(value.GetType().Name);
            return;
        }

        // Has to come before the sequence test, since a dictionary is enumerable as well. Sorting
        // by key text hides insertion order; the comparison is ordinal, so key 10 comes before key
        // 2.
        if (value is IDictionary dict)
        {
            var entries = new List<(string Key, object? Value)>();
            foreach (DictionaryEntry e in dict) entries.Add((KeyText(e.Key), e.Value));
            entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            w.WriteStartObject();
            foreach (var (k, v) in entries)
            {
                w.WritePropertyName(k);
                WriteValue(w, v, depth + 1);
            }
            w.WriteEndObject();
            return;
        }

        if (value is IEnumerable seq)
        {
            w.WriteStartArray();
            var n = 0;
            foreach (var item in seq)
            {
                // With 500 items nothing is cut; a 501st is replaced by "..." and ends the loop,
                // which also bounds an endless sequence.
                if (n++ >= MaxItems) { w.WriteStringValue("..."); break; }
                WriteValue(w, item, depth + 1);
            }
            w.WriteEndArray();
            return;
        }

        var type2 = value.GetType();
        // Primitives without a case above, such as sbyte and ushort, are written as text, not as
        // JSON numbers.
        if (type2.IsPrimitive)
        {
            w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
            return;
        }
        if (MembersOf(type2).Length == 0)
        {
            // A class with nothing public to show: its own text, if it has one, else its type.
            var text = type2.GetMethod(nameof(ToString), Type.EmptyTypes)?.DeclaringType == typeof(object) ? type2.Name : value.ToString();
            w.WriteStringValue(text);
            return;
        }
        w.WriteStartObject();
        WriteMembers(w, value, depth);
        w.WriteEndObject();
    }

    /// <summary>
    /// JSON property names must be strings. Numbers and enums are both IFormattable, so they are
    /// formatted without regard to the machine's culture.
    /// </summary>
    private static string KeyText(object key) => key switch
    {
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        GameObject go => go.Name,
        _ => key.ToString() ?? "",
    };

    private static void WriteVector(Utf8JsonWriter w, Vector3 v) => WriteFloats(w, v.X, v.Y, v.Z);

    /// <summary>A short array of numbers on one line, as "[x, y, z]".</summary>
    private static void WriteFloats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        // Built by hand and written raw because the indenting writer would put each number on its
        // own line. Negative zero becomes 0, so (1.5, -0, NaN) gives [1.5, 0, "NaN"].
        var sb = new StringBuilder("[");
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            var v = values[i];
            // Shortest round-trip text; not-a-number and infinities are not JSON numbers.
            if (float.IsFinite(v)) sb.Append((v == 0f ? 0f : v).ToString(CultureInfo.InvariantCulture));
            else sb.Append('"').Append(v.ToString(CultureInfo.InvariantCulture)).Append('"');
        }
        sb.Append(']');
        w.WriteRawValue(sb.ToString());
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        w.WritePropertyName(name);
        WriteNumberValue(w, value);
    }

    /// <summary>
    /// Separate from the double overload so that 0.1f prints as 0.1; widened to double it would
    /// print as 0.10000000149011612. The writer throws on NaN and infinities, so both overloads
    /// write those as strings.
    /// </summary>
    private static void WriteNumberValue(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    private static void WriteNumberValue(Utf8JsonWriter w, double value)
    {
        if (double.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }
}
