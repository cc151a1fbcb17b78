using System.Buffers;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace LimoStrike.Engine.Automation;

/// <summary>
/// The state dump: one JSON object on one line with the clock, the scene, the focused button, the preferences, the game's
/// statics, every object and game component, the visible texts (on screen and in the world), and the log lines and outside calls since
/// the previous dump. Only the game assembly's own types are reported in detail.
/// </summary>
public sealed class StateDump
{
    /// <summary>
    /// Without indentation the writer puts no line breaks between tokens, and JSON escapes those
    /// inside strings, so a reader can take one line as one dump.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Readable texts in the dump; the output is read by programs, never embedded in a page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private readonly Runtime _runtime;
    private readonly Assembly _game;
    private readonly FieldValueWriter _values;
    private List<(string Name, FieldInfo Field)>? _statics;
    /// <summary>
    /// Lives as long as this object, so a class that fails in dump after dump is logged at the
    /// first only, though its fields are skipped each time.
    /// </summary>
    private readonly HashSet<Type> _brokenStatics = new();

    public StateDump(Runtime runtime, Assembly gameAssembly)
    {
        _runtime = runtime;
        _game = gameAssembly;
        _values = new FieldValueWriter(gameAssembly);
    }

    /// <summary>Builds the dump and takes the log lines and calls it reports, so the next dump starts after them.</summary>
    public string Build()
    {
        var buffer = new ArrayBufferWriter<byte>(16 * 1024);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", _runtime.Time.FrameCount);
            FieldValueWriter.WriteNumber(w, "time", _runtime.Time.TimeSinceStart);
            FieldValueWriter.WriteNumber(w, "unscaledTime", _runtime.Time.UnscaledTimeSinceStart);
            FieldValueWriter.WriteNumber(w, "timeScale", _runtime.Time.Scale);
            w.WriteString("scene", _runtime.Scenes.CurrentName);
            w.WriteNumber("buildIndex", _runtime.Scenes.CurrentBuildIndex);
            // The button the keys would press (null in play, where no button takes the focus).
            if (_runtime.Focus.Current is Button focused)
            {
                w.WriteString("focus", focused.SceneObject.Path);
            }
            else
            {
                w.WriteNull("focus");
            }
            WritePrefs(w);
            WriteStatics(w);
            List<SceneObject> objects = _runtime.Scenes.AllObjects().Where(o => !o.IsDestroyed).ToList();
            WriteObjects(w, objects);
            WriteComponents(w, objects);
            WriteTexts(w, objects);
            WriteLog(w);
            WriteCalls(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void WritePrefs(Utf8JsonWriter w)
    {
        w.WriteStartObject("prefs");
        foreach (KeyValuePair<string, int> kv in _runtime.Prefs.All())
        {
            w.WriteNumber(kv.Key, kv.Value);
        }
        w.WriteEndObject();
    }

    private void WriteStatics(Utf8JsonWriter w)
    {
        _statics ??= FindStatics(_game);
        w.WriteStartObject("statics");
        foreach ((string name, FieldInfo field) in _statics)
        {
            object? value;
            try
            {
                // Reading a static field can trigger its class's static initialiser, so game code
                // may run for the first time here.
                value = field.GetValue(null);
            }
            catch (TargetInvocationException e)
            {
                // A class whose static set-up fails has no state worth showing; say so once.
                if (_brokenStatics.Add(field.DeclaringType!))
                {
                    _runtime.Log.WriteException($"the static set-up of {field.DeclaringType!.Name}", (SceneObject?)null, e.InnerException ?? e);
                }
                continue;
            }
            // The name is written only once the value is in hand; written before the read, a
            // failure would leave a property without a value.
            w.WritePropertyName(name);
            _values.Write(w, value, 0);
        }
        w.WriteEndObject();
    }

    /// <summary>"Class.field" of every static number, bool or text field of the assembly's own classes.</summary>
    public static List<(string Name, FieldInfo Field)> FindStatics(Assembly assembly)
    {
        var list = new List<(string, FieldInfo)>();
        // Ordinal order by full name keeps the classes in the same sequence whatever the culture
        // or the order reflection returns.
        foreach (Type t in LoadableTypes(assembly).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            // A static field of an open generic type has no single value to read, so such types
            // are passed over.
            if (t.ContainsGenericParameters || FieldValueWriter.IsCompilerGenerated(t))
            {
                continue;
            }
            foreach (FieldInfo f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants are left out because they cannot change, while static readonly fields
                // stay in. A null reported name also drops the field.
                if (f.IsLiteral || !IsSimple(f.FieldType) || FieldValueWriter.ReportedName(f) is not string fieldName)
                {
                    continue;
                }
                list.Add((ClassName(t) + "." + fieldName, f));
            }
        }
        return list;
    }

    private static bool IsSimple(Type t)
    {
        // Nullable types are judged by what they wrap: int? becomes int and passes. Enums are not
        // primitive and so fail, while string and decimal are not primitive either and are
        // therefore named one by one.
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t == typeof(string) || t == typeof(bool) || t == typeof(char) || (t.IsPrimitive && t != typeof(IntPtr) && t != typeof(UIntPtr)) || t == typeof(decimal);
    }

    /// <summary>
    /// Builds nested names from the outside in, without the namespace: Inner declared in Outer
    /// gives "Outer.Inner", and its field count is listed as "Outer.Inner.count".
    /// </summary>
    private static string ClassName(Type t) => t.DeclaringType == null ? t.Name : ClassName(t.DeclaringType) + "." + t.Name;

    private static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // When some types fail to load, the exception still carries the others, with null in
            // the place of each failure.
            return e.Types.Where(t => t != null)!;
        }
    }

    private static void WriteObjects(Utf8JsonWriter w, List<SceneObject> objects)
    {
        w.WriteStartArray("objects");
        foreach (SceneObject o in objects)
        {
            w.WriteStartObject();
            w.WriteString("path", o.Path);
            w.WriteString("name", o.Name);
            w.WriteString("tag", o.Tag);
            w.WriteBoolean("active", o.ActiveInHierarchy);
            w.WritePropertyName("position");
            FieldValueWriter.WriteVector(w, o.Transform.Position);
            w.WritePropertyName("rotation");
            FieldValueWriter.WriteVector(w, o.Transform.EulerAngles);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private void WriteComponents(Utf8JsonWriter w, List<SceneObject> objects)
    {
        w.WriteStartArray("components");
        foreach (SceneObject o in objects)
        {
            foreach (Component c in o.Components)
            {
                // Engine components attached to the same object belong to another assembly and are
                // skipped here.
                if (c.IsDestroyed || c.GetType().Assembly != _game)
                {
                    continue;
                }
                w.WriteStartObject();
                w.WriteString("path", o.Path);
                w.WriteString("type", c.GetType().Name);
                // Reports the component's own switch, not whether its object is active; a
                // component that is no Behaviour has no switch and counts as enabled.
                w.WriteBoolean("enabled", c is not Behaviour b || b.Enabled);
                w.WritePropertyName("fields");
                _values.WriteFields(w, c, 0);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
    }

    private static void WriteTexts(Utf8JsonWriter w, List<SceneObject> objects)
    {
        w.WriteStartObject("texts");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (SceneObject o in objects)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            foreach (Component c in o.Components)
            {
                // Screen texts and texts drawn in the world (a counter over a car) alike: what a player can read.
                string? value = c.IsDestroyed ? null : c switch
                {
                    Text t => t.Value,
                    WorldText t => t.Text,
                    _ => null,
                };
                if (value != null)
                {
                    // Two texts at the same path keep apart as "path#2" so neither is lost.
                    string key = o.Path;
                    // Counts are kept under the plain path, so three texts at "A/B" come out as
                    // "A/B", "A/B#2" and "A/B#3".
                    int count = seen.TryGetValue(key, out int n) ? n + 1 : 1;
                    seen[key] = count;
                    w.WriteString(count == 1 ? key : $"{key}#{count}", value);
                }
            }
        }
        w.WriteEndObject();
    }

    private void WriteLog(Utf8JsonWriter w)
    {
        w.WriteStartArray("log");
        foreach (string line in _runtime.Log.TakeSinceLastDump())
        {
            w.WriteStringValue(line);
        }
        w.WriteEndArray();
    }

    private void WriteCalls(Utf8JsonWriter w)
    {
        w.WriteStartArray("calls");
        // If the call log has trimmed entries not yet dumped, only those it still holds are
        // written.
        foreach (OutsideCall call in _runtime.Calls.TakeSinceLastDump())
        {
            w.WriteStartObject();
            w.WriteString("kind", call.Kind);
            w.WriteString("op", call.Op);
            w.WriteStartArray("args");
            foreach (object? a in call.Args)
            {
                _values.Write(w, a, 1);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
