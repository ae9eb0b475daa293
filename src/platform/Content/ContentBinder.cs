/*
 * Builds object graphs from parsed JSON by reflection. ContentBinder.Bind takes a type's settable
 * fields from ContentFields and hands each member to Read, which converts by field type and comes
 * back to Bind for nested records, with "$type" names looked up in ContentTypes and leftover nulls
 * replaced by Defaults. References into the template's own tree cannot be met while that tree is
 * still being read, so they queue up in the binder, and ResolveLocalReferences has to run once the
 * tree stands. The reflection results sit in static caches behind locks, shared by all binders.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Statuefall.Platform;

/// <summary>
/// Fills objects from JSON, strictly: every member must name a field, every value must fit its type.
/// Values: numbers, booleans, strings, enumeration names, vectors as [x, y(, z)], colours as "#RRGGBB(AA)" or
/// [r, g, b(, a)], lists and arrays, string-keyed maps, nested records (with "$type" for a subclass), and
/// references: "@Path" names another template or asset in the content, "#" the root of the template being
/// read and "#Child/Grandchild" an object inside it (a component field takes that object's component).
/// </summary>
public sealed class ContentBinder
{
    private readonly string source;
    /// <summary>
    /// Pending "#" references: the path without its "#", the wanted type, the field path for error
    /// messages, and the setter that stores the result. ReadReference adds entries and
    /// ResolveLocalReferences works them off.
    /// </summary>
    private readonly List<(string Path, Type Type, string Field, Action<object?> Set)> localReferences = new();

    public ContentBinder(string source) => this.source = source;

    public string Source => source;

    /// <summary>Fills the fields of an existing object from a JSON object.</summary>
    public void Bind(object target, JsonElement json, string fieldPath)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Error(fieldPath, "expected an object");
        var fields = ContentFields.Of(target.GetType());
        foreach (var member in json.EnumerateObject())
        {
            // For a nested record, Read has already used "$type" to choose the class. "type" is
            // skipped only on components, so a record may have a real field of that name.
            if (member.Name == "$type" || member.Name == "type" && target is Component) continue;
            if (!fields.TryGetValue(member.Name, out var field))
                throw Error(Join(fieldPath, member.Name), $"unknown field for {target.GetType().Name}");
            var path = Join(fieldPath, member.Name);
            // Read needs the present value to fill a nested record in place, which keeps whatever
            // the JSON does not mention.
            object? current = field.GetValue(target);
            // For a "#" reference Read returns null, which is stored below for now; the setter
            // passed here overwrites it when the references are resolved.
            object? value = Read(field.FieldType, member.Value, path, current, v => field.SetValue(target, v));
            field.SetValue(target, value);
        }
    }

    /// <summary>Reads a value of a type.</summary>
    public object? Read(Type type, JsonElement json, string path, object? current = null, Action<object?>? setLater = null)
    {
        // A nullable value type is unwrapped first, so the tests below only see the inner type. A
        // boxed inner value can be stored in the nullable field as it is.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (json.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        // The number getters throw FormatException when a value is out of range or not whole, such
        // as 300 for a byte or 1.5 for an int. The catches below turn that into an error that
        // names the field.
        try
        {
            if (type == typeof(string))
            {
                // A nullable annotation on a string is not part of its runtime type, so null
                // becomes "" for those fields too.
                if (json.ValueKind == JsonValueKind.Null) return "";
                return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Error(path, "expected a text");
            }
            if (type == typeof(bool))
                return json.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Error(path, "expected true or false") };
            if (type == typeof(int)) return RequireNumber(json, path).GetInt32();
            if (type == typeof(long)) return RequireNumber(json, path).GetInt64();
            if (type == typeof(float)) return RequireNumber(json, path).GetSingle();
            if (type == typeof(double)) return RequireNumber(json, path).GetDouble();
            if (type == typeof(short)) return RequireNumber(json, path).GetInt16();
            if (type == typeof(byte)) return RequireNumber(json, path).GetByte();
            if (type == typeof(uint)) return RequireNumber(json, path).GetUInt32();
            if (type.IsEnum) return ReadEnum(type, json, path);
            if (type == typeof(Vector2)) { var f = ReadFloats(json, path, 2, 2); return new Vector2(f[0], f[1]); }
            // Two numbers are enough: [3, 4] gives (3, 4, 0).
            if (type == typeof(Vector3)) { var f = ReadFloats(json, path, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f); }
            if (type == typeof(Vector4)) { var f = ReadFloats(json, path, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (type == typeof(Color)) return ReadColor(json, path);
            if (type == typeof(Rect)) { var f = ReadFloats(json, path, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        }
        catch (FormatException) { throw Error(path, $"the number does not fit {type.Name}"); }
        catch (InvalidOperationException) { throw Error(path, $"expected {type.Name}"); }

        // The types above deal with null themselves. A null returned here may still be replaced by
        // Defaults.Fill if the field is declared non-nullable.
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw Error(path, $"{type.Name} cannot be null");
            return null;
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return ReadReference(type, json, path, setLater);
        // String fields have returned by now, so a text that starts with "@" stays plain text
        // there.
        if (json.ValueKind == JsonValueKind.String && json.GetString()!.StartsWith('@'))
        {
            string assetPath = json.GetString()![1..];
            var asset = Resources.LoadAsset(type, assetPath);
            return asset ?? throw Error(path, $"no {type.Name} at '{assetPath}'");
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // The array exists before its items are read because the setters for "#" items write
            // into it. If the JSON is not a list, the length 0 is only a stopgap until ReadList
            // throws.
            var array = Array.CreateInstance(element, json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : 0);
            var items = ReadList(element, json, path, (i, v) => array.SetValue(v, i));
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            var items = ReadList(element, json, path, (i, v) => list[i] = v);
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (json.ValueKind != JsonValueKind.Object) throw Error(path, "expected an object of named values");
            var valueType = type.GetGenericArguments()[1];
            var map = (IDictionary)Activator.CreateInstance(type)!;
            // No setter is passed, so a "#" reference directly as a map value is refused, while
            // one in a field of a record inside the map works through Bind. A repeated key keeps
            // its last value.
            foreach (var member in json.EnumerateObject()) map[member.Name] = Read(valueType, member.Value, Join(path, member.Name));
            return map;
        }
        // Interfaces and plain object do not enter here, even with a "$type", and end at the error
        // below.
        if (json.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && type != typeof(object))
        {
            var actual = type;
            if (json.TryGetProperty("$type", out var typeName))
            {
                actual = ContentTypes.Find(typeName.GetString() ?? "") ?? throw Error(Join(path, "$type"), $"unknown type '{typeName.GetString()}'");
                if (!type.IsAssignableFrom(actual)) throw Error(Join(path, "$type"), $"'{actual.Name}' is not a {type.Name}");
            }
            if (actual.IsAbstract) throw Error(path, $"{actual.Name} is abstract; give \"$type\"");
            // An existing object of exactly the wanted class is reused: if it holds A = 1 and B =
            // 2, {"B": 5} leaves A at 1. A different "$type", a struct or a list item starts from
            // a new instance.
            object record = current != null && current.GetType() == actual && !actual.IsValueType ? current : CreateRecord(actual, path);
            Bind(record, json, path);
            // Runs after Bind so that members which were left out or null are covered. Waiting "#"
            // references stay null, as Defaults has no default for scene objects or components.
            Defaults.Fill(record);
            return record;
        }
        throw Error(path, $"cannot read a {json.ValueKind} as {type.Name}");
    }

    /// <summary>
    /// Private parameterless constructors are accepted as well, so a record can hide its
    /// constructor from code and still be loaded.
    /// </summary>
    private object CreateRecord(Type type, string path)
    {
        try { return Activator.CreateInstance(type, nonPublic: true)!; }
        catch (MissingMethodException) { throw Error(path, $"{type.Name} cannot be made from data (no parameterless constructor)"); }
    }

    /// <summary>The items of a list; an in-template reference among them is stored later through <paramref name="storeLater"/> (index, value) into the finished container.</summary>
    private List<object?> ReadList(Type element, JsonElement json, string path, Action<int, object?> storeLater)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Error(path, "expected a list");
        var items = new List<object?>();
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The setter runs long after the loop, so it needs its own copy of the index;
            // capturing i would make all of them write to the final count.
            int index = i;
            var slot = items.Count;
            items.Add(null);
            items[slot] = Read(element, item, $"{path}[{index}]", null, v => storeLater(index, v));
            i++;
        }
        return items;
    }

    /// <summary>
    /// "@" references are loaded at once, "#" references are queued. Null has been handled by Read
    /// before this is called.
    /// </summary>
    private object? ReadReference(Type type, JsonElement json, string path, Action<object?>? setLater)
    {
        if (json.ValueKind != JsonValueKind.String) throw Error(path, "expected a reference text (\"@Path\" or \"#Child\")");
        string text = json.GetString()!;
        if (text.StartsWith('@'))
        {
            var template = Resources.Load(text[1..]) ?? throw Error(path, $"no template at '{text[1..]}'");
            if (type == typeof(SceneObject)) return template;
            return FindComponent(template, type) ?? throw Error(path, $"the template '{text[1..]}' has no {type.Name}");
        }
        if (text.StartsWith('#'))
        {
            // Without a setter there would be no way to store the object once it is found.
            if (setLater == null) throw Error(path, "a reference inside the template is not allowed here");
            localReferences.Add((text[1..], type, path, setLater));
            return null;
        }
        throw Error(path, $"'{text}' is not a reference (\"@Path\" or \"#Child\")");
    }

    /// <summary>Resolves the "#..." references once the whole template tree is built.</summary>
    public void ResolveLocalReferences(SceneObject root)
    {
        foreach (var (refPath, type, field, set) in localReferences)
        {
            // "#" alone leaves an empty path and means the root; "#A/B" searches for "A/B" from
            // the root.
            var target = refPath.Length == 0 ? root : root.FindByPath(refPath);
            if (target == null) throw Error(field, $"no object at '#{refPath}' in this template");
            if (type == typeof(SceneObject)) set(target);
            else set(FindComponent(target, type) ?? throw Error(field, $"the object '#{refPath}' has no {type.Name}"));
        }
        // Emptied so that another call does not write the same fields again.
        localReferences.Clear();
    }

    /// <summary>
    /// Searches depth first: the object itself, then each child with its whole subtree. A match in
    /// a grandchild under the first child therefore wins over one on the second child. Subclasses
    /// of the wanted type count as matches.
    /// </summary>
    private static object? FindComponent(SceneObject obj, Type type)
    {
        foreach (var c in obj.Components) if (type.IsInstanceOfType(c)) return c;
        foreach (var child in obj.Children) { var found = FindComponent(child, type); if (found != null) return found; }
        return null;
    }

    private object ReadEnum(Type type, JsonElement json, string path)
    {
        // Numbers are not compared with the named values, so a combination of flags can be given
        // as a number.
        if (json.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, json.GetInt32());
        // Names are case-sensitive. TryParse also takes digits and comma-separated names, so
        // IsDefined then demands that the resulting value has a name of its own.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), false, out var value) && Enum.IsDefined(type, value!))
            return value!;
        throw Error(path, $"'{json}' is not one of {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Reads a list of min to max numbers, or an object with the members x, y, z and w. The list
    /// form returns as many numbers as were given, the object form always max.
    /// </summary>
    private float[] ReadFloats(JsonElement json, string path, int min, int max)
    {
        if (json.ValueKind == JsonValueKind.Array)
        {
            int n = json.GetArrayLength();
            if (n < min || n > max) throw Error(path, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers");
            var result = new float[n];
            int i = 0;
            foreach (var item in json.EnumerateArray()) result[i++] = RequireNumber(item, path).GetSingle();
            return result;
        }
        if (json.ValueKind == JsonValueKind.Object)
        {
            string[] names = { "x", "y", "z", "w" };
            // Components that are not named stay 0, so {"x": 1} read as a Vector2 gives (1, 0).
            var result = new float[max];
            foreach (var member in json.EnumerateObject())
            {
                int index = Array.IndexOf(names, member.Name);
                // The upper bound refuses names the type has no room for, such as "z" on a
                // Vector2.
                if (index < 0 || index >= max) throw Error(Join(path, member.Name), "unknown component");
                result[index] = RequireNumber(member.Value, path).GetSingle();
            }
            return result;
        }
        throw Error(path, "expected a list of numbers");
    }

    private Color ReadColor(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(json.GetString()!, out var c) ? c : throw Error(path, $"'{json.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        var f = ReadFloats(json, path, 3, 4);
        // A list of three numbers is opaque: [1, 0.5, 0] gets alpha 1.
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    /// <summary>
    /// Checks the kind before a getter is called, so a quoted number such as "5" is reported as a
    /// wrong kind of value and not converted.
    /// </summary>
    private JsonElement RequireNumber(JsonElement json, string path) =>
        json.ValueKind == JsonValueKind.Number ? json : throw Error(path, "expected a number");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in throw expressions
    /// and the compiler knows the path ends there.
    /// </summary>
    public ContentException Error(string field, string problem) => new(source, field, problem);

    /// <summary>
    /// Builds the paths shown in errors: "" and "hp" give "hp", "items[2]" and "hp" give
    /// "items[2].hp".
    /// </summary>
    public static string Join(string path, string name) => string.IsNullOrEmpty(path) ? name : path + "." + name;
}

/// <summary>The fields content may set on a type: public instance fields and those marked [ContentField].</summary>
public static class ContentFields
{
    /// <summary>
    /// The inner dictionaries are handed out as they are and shared between callers, so they must
    /// only be read.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    public static Dictionary<string, FieldInfo> Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var fields)) return fields;
            fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Climbs from the most derived class because reflection does not return a base class's
            // private fields through the subclass. Stopping at Component keeps the fields declared
            // there out of reach of content.
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // These exclusions come first, so a [ContentField] mark does not bring back a
                    // readonly or [RuntimeOnly] field.
                    if (f.IsInitOnly || f.IsDefined(typeof(RuntimeOnlyAttribute), false)) continue;
                    if (!f.IsPublic && !f.IsDefined(typeof(ContentFieldAttribute), false)) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    // The first entry stays, so a field in a subclass hides one of the same name
                    // in its base.
                    fields.TryAdd(f.Name, f);
                }
            }
            Cache[type] = fields;
            return fields;
        }
    }
}

/// <summary>Finds component and record types by their simple name, for content files.</summary>
public static class ContentTypes
{
    /// <summary>
    /// Null means the list has to be built; the next Find does so after a Refresh.
    /// </summary>
    private static Dictionary<string, Type>? byName;
    /// <summary>
    /// Simple names shared by several types. The set also serves as the lock for building and
    /// dropping the map.
    /// </summary>
    private static readonly HashSet<string> Ambiguous = new(StringComparer.Ordinal);

    public static Type? Find(string name)
    {
        // Must come before the test below, since building the map is what fills Ambiguous.
        var map = Map();
        if (Ambiguous.Contains(name)) throw new InvalidOperationException($"The type name '{name}' is ambiguous; use its full name.");
        if (map.TryGetValue(name, out var t)) return t;
        return null;
    }

    /// <summary>Forgets the type list, so assemblies loaded later are seen.</summary>
    public static void Refresh() { lock (Ambiguous) byName = null; }

    private static Dictionary<string, Type> Map()
    {
        lock (Ambiguous)
        {
            if (byName != null) return byName;
            var map = new Dictionary<string, Type>(StringComparer.Ordinal);
            Ambiguous.Clear();
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (!assembly.GetName().Name!.StartsWith("Statuefall", StringComparison.Ordinal)) continue;
                Type[] types;
                // If some types of an assembly fail to load, the exception still carries the
                // others, with null in the failed places.
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                {
                    if (t.IsAbstract && t.IsSealed) continue; // static classes
                    if (t.IsGenericTypeDefinition || t.Name.StartsWith('<')) continue;
                    map[t.FullName!] = t;
                    string simple = t.DeclaringType != null ? t.DeclaringType.Name + "." + t.Name : t.Name;
                    // The first type stays in the map during the scan so that further clashes are
                    // noticed. The comparison with t covers a type without a namespace, whose full
                    // name, added just above, equals its simple name.
                    if (map.TryGetValue(simple, out var other) && other != t) Ambiguous.Add(simple);
                    else map[simple] = t;
                    if (t.DeclaringType == null) continue;
                    // A nested type can also be found by its bare name if that is still free; here
                    // a taken name is not marked ambiguous.
                    if (!map.ContainsKey(t.Name)) map[t.Name] = t;
                }
            }
            // Dropped only after the scan, when all clashes are known.
            foreach (var name in Ambiguous) map.Remove(name);
            byName = map;
            return map;
        }
    }
}

/// <summary>
/// "Never null": after loading, a non-nullable text becomes "", a non-nullable list, array or map becomes
/// empty and a non-nullable [Serializable] record becomes a default one.
/// </summary>
public static class Defaults
{
    private static readonly NullabilityInfoContext Nullability = new();
    private static readonly Dictionary<Type, List<FieldInfo>> Cache = new();

    public static void Fill(object target) => Fill(target, 0);

    private static void Fill(object target, int depth)
    {
        // Ends the descent for objects that refer back to themselves and for a record type with a
        // non-nullable field of its own type, which would otherwise create new instances without
        // end.
        if (depth > 16) return;
        foreach (var field in FieldsToFill(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value == null)
            {
                value = DefaultFor(field.FieldType);
                // Happens for a record without a public parameterless constructor, which stays
                // null.
                if (value == null) continue;
                field.SetValue(target, value);
            }
            if (value is IList list)
            {
                foreach (var item in list) if (item != null && IsRecord(item.GetType())) Fill(item, depth + 1);
            }
            else if (IsRecord(value.GetType())) Fill(value, depth + 1);
        }
    }

    /// <summary>
    /// Chooses the fields Fill has to look at: those it can give a default, and those whose
    /// existing value may contain records to descend into.
    /// </summary>
    private static List<FieldInfo> FieldsToFill(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var list)) return list;
            list = new List<FieldInfo>();
            foreach (var f in ContentFields.Of(type).Values)
            {
                if (f.FieldType.IsValueType) continue;
                NullabilityInfo info;
                // NullabilityInfoContext is not made for concurrent use, so its calls are
                // serialised.
                lock (Nullability) info = Nullability.Create(f);
                if (info.WriteState == NullabilityState.Nullable) continue;
                // DefaultFor is only a probe here, and the instance it makes is thrown away.
                if (DefaultFor(f.FieldType) == null && !IsRecord(f.FieldType) && !typeof(IList).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
            Cache[type] = list;
            return list;
        }
    }

    /// <summary>
    /// The attribute must be on the class itself, as inherited marks are not looked up. Types
    /// refused here are neither created by DefaultFor as records nor descended into by Fill.
    /// </summary>
    private static bool IsRecord(Type type) =>
        type.IsClass && !type.IsAbstract && type.IsDefined(typeof(SerializableAttribute), false) && type != typeof(string) && !typeof(IShared).IsAssignableFrom(type)
        && !typeof(Component).IsAssignableFrom(type) && type != typeof(SceneObject) && !type.IsArray && !typeof(IList).IsAssignableFrom(type);

    /// <summary>
    /// Containers and records are made anew on each call, so two owners do not end up sharing one.
    /// Null means there is no default.
    /// </summary>
    private static object? DefaultFor(Type type)
    {
        if (type == typeof(string)) return "";
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 0);
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(Dictionary<,>) || def == typeof(HashSet<>)) return Activator.CreateInstance(type);
        }
        if (IsRecord(type) && type.GetConstructor(Type.EmptyTypes) != null) return Activator.CreateInstance(type);
        return null;
    }
}

internal static class JsonText
{
    /// <summary>
    /// Lets content files carry comments and trailing commas, which JsonDocument refuses by
    /// default.
    /// </summary>
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Keeps the decimal point whatever the system's language: 1.5 gives "1.5", not "1,5".
    /// </summary>
    public static string Invariant(float v) => v.ToString(CultureInfo.InvariantCulture);
}
