/*
 * Turns live game state into JSON by reflection. WriteFields opens an object, takes the cached
 * field list of the target's type from FieldsOf and hands each value to Write. Write settles
 * simple values in a switch, calls itself for collection items and goes back to WriteFields for
 * plain data classes. Both pass a depth down, one more at each level, so a chain of references
 * ends at MaxDepth. The game assembly given to the constructor decides which fields are listed and
 * which objects are opened up.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace LimoStrike.Engine.Automation;

/// <summary>
/// Writes field values into the dump: numbers, bools and texts as they are, object and component references
/// as the object's path (null when missing or destroyed), arrays and lists as lists, vectors as lists,
/// enums by name, and the game's own plain data classes as objects of their fields.
/// </summary>
internal sealed class FieldValueWriter
{
    // Deep enough for a list of waypoint records; stops reference cycles between data classes.
    private const int MaxDepth = 6;

    private readonly Assembly _game;
    private readonly ConcurrentDictionary<Type, List<(string Name, FieldInfo Field)>> _fields = new();

    public FieldValueWriter(Assembly game) => _game = game;

    /// <summary>
    /// The depth is that of the target itself, and its fields are one deeper. Called with 0, a list
    /// field is at 1, the records in it at 2 and their fields at 3. A type from outside the game
    /// assembly has no listed fields and gives an empty object.
    /// </summary>
    public void WriteFields(Utf8JsonWriter w, object target, int depth)
    {
        w.WriteStartObject();
        foreach ((string name, FieldInfo field) in FieldsOf(target.GetType()))
        {
            w.WritePropertyName(name);
            object? value;
            // The property name is already written, so a value has to follow; a field whose read
            // fails in one of these two ways gives null.
            try
            {
                value = field.GetValue(target);
            }
            catch (Exception e) when (e is TargetInvocationException or FieldAccessException)
            {
                value = null;
            }
            Write(w, value, depth + 1);
        }
        w.WriteEndObject();
    }

    /// <summary>Instance fields declared by the game's own classes, base classes first, in declaration order.</summary>
    private List<(string, FieldInfo)> FieldsOf(Type type) => _fields.GetOrAdd(type, t =>
    {
        var chain = new List<Type>();
        // Stops at the first base class from another assembly, so engine and library fields stay
        // out. Inserting at the front turns the walk round, which puts the base class first.
        for (Type? at = t; at != null && at.Assembly == _game; at = at.BaseType)
        {
            chain.Insert(0, at);
        }
        var list = new List<(string, FieldInfo)>();
        foreach (Type at in chain)
        {
            // DeclaredOnly keeps inherited fields from being listed a second time, and walking the
            // chain is what reaches private fields of base classes. Reflection promises no order,
            // hence the sort by metadata token.
            foreach (FieldInfo f in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                if (ReportedName(f) is string name)
                {
                    list.Add((name, f));
                }
            }
        }
        return list;
    });

    /// <summary>The name a field is reported under: its own, an auto-property's for its backing field, or null to skip it.</summary>
    public static string? ReportedName(FieldInfo f)
    {
        string name = f.Name;
        if (name.StartsWith('<'))
        {
            const string backing = ">k__BackingField";
            // Cuts out the property's name: "<Speed>k__BackingField" has 22 characters and the
            // suffix 16, so the range 1..6 gives "Speed". Other names that start with '<' give
            // null and are left out.
            return name.EndsWith(backing, StringComparison.Ordinal) ? name[1..^backing.Length] : null;
        }
        if (!f.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            return name;
        }
        // The hidden field behind a field-like event carries the event's name; other generated fields are skipped.
        return typeof(Delegate).IsAssignableFrom(f.FieldType) ? name : null;
    }

    public static bool IsCompilerGenerated(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<');

    public void Write(Utf8JsonWriter w, object? value, int depth)
    {
        // The order matters. A string is also a sequence of chars, and a game component is also a
        // class of the game assembly; settled here, they reach neither the list branch nor
        // WriteFields, which would follow a component's references through the scene. Values
        // settled in this switch ignore the depth limit.
        switch (value)
        {
            case null:
                w.WriteNullValue();
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case char ch:
                w.WriteStringValue(ch.ToString());
                return;
            case Enum e:
                w.WriteStringValue(e.ToString());
                return;
            case float f:
                WriteNumberValue(w, f);
                return;
            case double d:
                WriteNumberValue(w, d);
                return;
            case decimal m:
                w.WriteNumberValue(m);
                return;
            case int or long or short or byte or sbyte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case ulong ul:
                w.WriteNumberValue(ul);
                return;
            case SceneObject o:
                WritePath(w, o.IsDestroyed ? null : o);
                return;
            case Component c:
                // Tells where the component sits, not which one it is: two components on one
                // object give the same path.
                WritePath(w, c.IsDestroyed || c.SceneObject.IsDestroyed ? null : c.SceneObject);
                return;
            case Vector2 v2:
                WriteList(w, v2.X, v2.Y);
                return;
            case Vector3 v3:
                WriteVector(w, v3);
                return;
            case Vector4 v4:
                WriteList(w, v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteList(w, q.X, q.Y, q.Z, q.W);
                return;
            case Color col:
                w.WriteStartArray();
                w.WriteNumberValue(col.R);
                w.WriteNumberValue(col.G);
                w.WriteNumberValue(col.B);
                w.WriteNumberValue(col.A);
                w.WriteEndArray();
                return;
            case Delegate del:
                // Subscribers by name: shows who listens without following them.
                w.WriteStartArray();
                foreach (Delegate d in del.GetInvocationList())
                {
                    w.WriteStringValue($"{d.Method.DeclaringType?.Name}.{d.Method.Name}");
                }
                w.WriteEndArray();
                return;
        }
        // What gets here may nest further. At depth 6 it becomes its ToString text, so two records
        // that refer to each other stop there instead of recursing without end.
        if (depth >= MaxDepth)
        {
            w.WriteStringValue(value.ToString());
            return;
        }
        // Has to come before the list branch, since a dictionary is enumerable too and would come
        // out as a list of entries.
        if (value is IDictionary dict)
        {
            w.WriteStartObject();
            foreach (DictionaryEntry entry in dict)
            {
                w.WritePropertyName(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                Write(w, entry.Value, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        if (value is IEnumerable items)
        {
            w.WriteStartArray();
            foreach (object? item in items)
            {
                Write(w, item, depth + 1);
            }
            w.WriteEndArray();
            return;
        }
        // The same depth is passed on because WriteFields itself adds one for the fields.
        if (value.GetType().Assembly == _game)
        {
            WriteFields(w, value, depth);
            return;
        }
        w.WriteStringValue(value.ToString());
    }

    private static void WritePath(Utf8JsonWriter w, SceneObject? o)
    {
        if (o == null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStringValue(o.Path);
        }
    }

    public static void WriteVector(Utf8JsonWriter w, Vector3 v) => WriteList(w, v.X, v.Y, v.Z);

    private static void WriteList(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (float f in values)
        {
            // A component that is not finite changes only its own place: (1, NaN, 0) becomes
            // [1,"NaN",0].
            WriteNumberValue(w, f);
        }
        w.WriteEndArray();
    }

    // JSON has no NaN or infinity; they are written as texts so the dump stays valid.
    private static void WriteNumberValue(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
        {
            w.WriteNumberValue(f);
        }
        else
        {
            w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void WriteNumberValue(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d))
        {
            w.WriteNumberValue(d);
        }
        else
        {
            w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public static void WriteNumber(Utf8JsonWriter w, string name, double d)
    {
        w.WritePropertyName(name);
        WriteNumberValue(w, d);
    }
}
