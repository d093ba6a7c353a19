/*
 * Converts JSON elements into typed .NET values by reflection, for filling the fields of objects
 * described in a document. Read is the centre: it deals with null, then tries scene references,
 * assets, collections and plain values in that order, and hands the result to the caller's assign
 * callback. SetMembers and the collection and object readers call back into Read for nested
 * values, extending the JSON path as they go so that errors can point at the exact spot. A {
 * "ref": ... } value is the exception to immediate assignment: it is added to Pending with its
 * callback, which has to be run after Read has returned.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Assets;

/// <summary>
/// Turns JSON values into field values of a given type, strictly: a value of the wrong kind, an unknown
/// member or a missing asset is an error naming the file and the JSON path. References to objects of the
/// document are queued in <see cref="Pending"/> and assigned once every object exists.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// May be null, in which case any value that needs an asset is refused by LoadAsset.
    /// </summary>
    private readonly AssetDatabase? _database;

    public ValueReader(AssetDatabase? database, string file)
    {
        _database = database;
        File = file;
    }

    public string File { get; }

    /// <summary>
    /// Grows as references are read. ReadObject also compares its Count before and after a read to
    /// detect that a value was deferred.
    /// </summary>
    public List<PendingReference> Pending { get; } = [];

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// ?? and ?: expressions.
    /// </summary>
    public AssetException Error(string jsonPath, string problem, Exception? inner = null) => new(File, jsonPath, problem, inner);

    /// <summary>Reads <paramref name="json"/> as a <paramref name="type"/>; <paramref name="assign"/> gets the value now or, for references, later.</summary>
    public void Read(JsonElement json, Type type, string jsonPath, Action<object?> assign)
    {
        // Null is decided before the type is unwrapped, because afterwards int? and int look the
        // same. Reference types and nullable value types accept it; a plain int does not.
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
            {
                throw Error(jsonPath, $"null is not a {TypeName(type)}");
            }

            assign(null);
            return;
        }

        // A boxed int can be assigned to an int? field, so the readers below need only know the
        // underlying type.
        type = Nullable.GetUnderlyingType(type) ?? type;
        // Scene types are tested before asset types because a prefab is itself loaded from the
        // database as a SceneObject, while a scene field must also accept the "ref" form.
        if (IsSceneReferenceType(type))
        {
            ReadSceneReference(json, type, jsonPath, assign);
            return;
        }

        if (AssetDatabase.IsAssetType(type))
        {
            assign(LoadAsset(json, type, jsonPath));
            return;
        }

        // Must come before ReadPlain, which refuses types in the System namespaces and so would
        // reject List<T>.
        if (TryReadCollection(json, type, jsonPath, assign))
        {
            return;
        }

        assign(ReadPlain(json, type, jsonPath));
    }

    /// <summary>Sets the members named in <paramref name="json"/> on <paramref name="target"/>, skipping <paramref name="reserved"/> keys.</summary>
    public void SetMembers(object target, JsonElement json, string jsonPath, Func<string, bool>? reserved = null)
    {
        // The runtime type is used, so members of a derived class are found whatever type the
        // caller holds the target as.
        var type = target.GetType();
        var members = SettableMember.Of(type);
        foreach (var property in json.EnumerateObject())
        {
            if (reserved != null && reserved(property.Name))
            {
                continue;
            }

            // Captured by the callback below, so a reference assigned long after this loop still
            // reports the place it was written.
            var path = Child(jsonPath, property.Name);
            if (!members.TryGetValue(property.Name, out var member))
            {
                throw Error(path, $"unknown field '{property.Name}' on {type.Name}{Suggest(property.Name, members.Keys)}");
            }

            Read(property.Value, member.Type, path, v => Assign(member, target, v, path));
        }
    }

    /// <summary>
    /// Child("a", "b") gives "a.b", and Index("a.b", 2) gives "a.b[2]".
    /// </summary>
    public static string Child(string jsonPath, string name) => $"{jsonPath}.{name}";

    public static string Index(string jsonPath, int index) => $"{jsonPath}[{index}]";

    /// <summary>
    /// Wording for the "got ..." half of error messages. Numbers are quoted as written in the
    /// document, so 1e3 is not shown as 1000.
    /// </summary>
    public static string Kind(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {json.GetRawText()}",
        _ => "null",
    };

    public static bool IsSceneReferenceType(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type);

    public float ReadFloat(JsonElement json, string jsonPath) => (float)ReadNumber(json, jsonPath);

    /// <summary>
    /// Two numbers take z from defaultZ: [1, 2] with a defaultZ of 5 gives (1, 2, 5).
    /// </summary>
    public Vector3 ReadVector3(JsonElement json, string jsonPath, float defaultZ)
    {
        var numbers = ReadNumbers(json, jsonPath, 2, 3, "[x, y] or [x, y, z]");
        return new Vector3(numbers[0], numbers[1], numbers.Length == 3 ? numbers[2] : defaultZ);
    }

    /// <summary>
    /// A lone number turns about z, so 90 is read as (0, 0, 90) degrees. A list of two leaves z at
    /// 0.
    /// </summary>
    public Quaternion ReadRotation(JsonElement json, string jsonPath)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            return EulerMath.FromEuler(new Vector3(0f, 0f, ReadFloat(json, jsonPath)));
        }

        // Checked here although ReadVector3 would reject it too, so that the message offers both
        // accepted forms.
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Error(jsonPath, $"expected a rotation (degrees about z, or [x, y, z] degrees), got {Kind(json)}");
        }

        return EulerMath.FromEuler(ReadVector3(json, jsonPath, 0f));
    }

    /// <summary>
    /// Turns a failed set into an error with file and path. It also runs for deferred references,
    /// because the callback made in SetMembers calls it. When a setter throws, reflection wraps the
    /// exception, so the useful message is the inner one.
    /// </summary>
    private void Assign(SettableMember member, object target, object? value, string path)
    {
        try
        {
            member.Set(target, value);
        }
        catch (TargetInvocationException e)
        {
            throw Error(path, $"setting {member.Name} failed: {e.InnerException?.Message}", e);
        }
        catch (ArgumentException e)
        {
            throw Error(path, $"setting {member.Name} failed: {e.Message}", e);
        }
    }

    /// <summary>
    /// Two forms are accepted: { "ref": ... } names an object of this document and is deferred,
    /// while a string or { "asset": ... } names a prefab and is assigned at once.
    /// </summary>
    private void ReadSceneReference(JsonElement json, Type type, string jsonPath, Action<object?> assign)
    {
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out var target))
        {
            // Counting the properties rejects extra keys beside "ref", which would otherwise be
            // silently ignored.
            if (target.ValueKind != JsonValueKind.String || CountProperties(json) != 1)
            {
                throw Error(jsonPath, "a reference is { \"ref\": \"path/from/root\" }");
            }

            // assign is not called here, so the field keeps its current value until the pending
            // entry is resolved.
            Pending.Add(new PendingReference(target.GetString()!, type, jsonPath, assign));
            return;
        }

        if (json.ValueKind == JsonValueKind.String || (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("asset", out _)))
        {
            // Loaded as a SceneObject whatever the field's type, since a prefab is a whole object;
            // Pick then narrows it to the transform or component wanted. The field gets the loaded
            // template itself, as nothing here makes a copy.
            var template = (SceneObject)LoadAsset(json, typeof(SceneObject), jsonPath);
            assign(Pick(template, type, jsonPath, $"prefab '{template.Name}'"));
            return;
        }

        throw Error(jsonPath, $"expected {{ \"ref\": \"path\" }} to an object of this document or {{ \"asset\": \"prefabs/...\" }} for a {TypeName(type)}, got {Kind(json)}");
    }

    /// <summary>The object itself, its transform or its component, as the field's type asks.</summary>
    public object Pick(SceneObject obj, Type type, string jsonPath, string what)
    {
        // The order matters: the exact SceneObject type first, then any type the transform is an
        // instance of, then a component lookup. A field of a base type that the transform fits
        // therefore gets the transform, not some other component.
        if (type == typeof(SceneObject))
        {
            return obj;
        }

        if (type.IsInstanceOfType(obj.Transform))
        {
            return obj.Transform;
        }

        return obj.GetComponent(type)
            ?? throw Error(jsonPath, $"{what} has no {TypeName(type)}");
    }

    private object LoadAsset(JsonElement json, Type type, string jsonPath)
    {
        // Stays null for every shape that is not accepted, including an "asset" that is not a
        // string or has other keys beside it, so one error below covers them all.
        string? path = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            path = json.GetString();
        }
        else if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String && CountProperties(json) == 1)
        {
            path = asset.GetString();
        }

        if (path == null)
        {
            throw Error(jsonPath, $"expected an asset path (\"folder/name\" or {{ \"asset\": \"folder/name\" }}) for a {TypeName(type)}, got {Kind(json)}");
        }

        if (_database == null)
        {
            throw Error(jsonPath, $"cannot load asset '{path}' here");
        }

        try
        {
            return _database.Load(type, path);
        }
        catch (AssetException e)
        {
            // Rewrapped so the error names the document and path that asked for the asset; the
            // asset's own message is kept inside it.
            throw Error(jsonPath, $"cannot load asset '{path}': {e.Message}", e);
        }
    }

    /// <summary>
    /// Returns false, without calling assign, when the type is not a supported collection, so Read
    /// can go on to the plain types. For a supported one it either assigns and returns true or
    /// throws.
    /// </summary>
    private bool TryReadCollection(JsonElement json, Type type, string jsonPath, Action<object?> assign)
    {
        Type? element = null;
        var isArray = false;
        // Arrays of several dimensions are left out. A jagged int[][] works, since its element
        // type int[] comes back through Read.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            element = type.GetElementType()!;
            isArray = true;
        }
        else if (type.IsGenericType)
        {
            // Compared by exact generic definition, so a class derived from List<T>, a set or a
            // dictionary does not match.
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
                || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>))
            {
                element = type.GetGenericArguments()[0];
            }
        }

        if (element == null)
        {
            return false;
        }

        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Error(jsonPath, $"expected an array for a {TypeName(type)}, got {Kind(json)}");
        }

        var count = json.GetArrayLength();
        IList items;
        if (isArray)
        {
            items = Array.CreateInstance(element, count);
        }
        else
        {
            // List<T> implements every interface accepted above, so one concrete type serves them
            // all.
            items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), count)!;
            // The list is filled with default values first because items are stored by index, and
            // a deferred reference may store its item much later. For [refA, "prefabs/b"] slot 1
            // is written before slot 0, which works only if both slots exist.
            for (var i = 0; i < count; i++)
            {
                items.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            }
        }

        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Each callback needs its own copy of the index. Capturing index itself would make a
            // deferred callback see its final value, one past the last slot.
            var at = index++;
            Read(item, element, Index(jsonPath, at), v => items[at] = v);
        }

        // The collection is handed over while slots for deferred references still hold null. Those
        // callbacks write into this same instance, so it must not be swapped for a copy here.
        assign(items);
        return true;
    }

    /// <summary>
    /// Returns the value boxed as exactly the requested type, because it is then stored by
    /// reflection or in a typed collection. The specific types come first and the general object
    /// case last.
    /// </summary>
    private object ReadPlain(JsonElement json, Type type, string jsonPath)
    {
        if (type == typeof(string))
        {
            return json.ValueKind == JsonValueKind.String ? json.GetString()! : throw Error(jsonPath, $"expected a string, got {Kind(json)}");
        }

        if (type == typeof(bool))
        {
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Error(jsonPath, $"expected true or false, got {Kind(json)}");
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, jsonPath);
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            var value = ReadNumber(json, jsonPath);
            // Double and decimal have no implicit conversion between them, so the expression is
            // typed as object and each branch is boxed as its own type. A float field thus gets a
            // boxed float, not a widened double.
            return type == typeof(float) ? (float)value : type == typeof(double) ? value : (decimal)value;
        }

        // Only the integer types are left by now, as bool, float and double are handled above.
        // Char and the native-size integers also count as primitive, so they are excluded and end
        // at the final error.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr))
        {
            return ReadInteger(json, type, jsonPath);
        }

        if (type == typeof(Vector2))
        {
            var n = ReadNumbers(json, jsonPath, 2, 2, "[x, y]");
            return new Vector2(n[0], n[1]);
        }

        if (type == typeof(Vector3))
        {
            return ReadVector3(json, jsonPath, 0f);
        }

        if (type == typeof(Vector4))
        {
            var n = ReadNumbers(json, jsonPath, 4, 4, "[x, y, z, w]");
            return new Vector4(n[0], n[1], n[2], n[3]);
        }

        if (type == typeof(Quaternion))
        {
            return ReadRotation(json, jsonPath);
        }

        if (type == typeof(RgbaColor))
        {
            if (json.ValueKind != JsonValueKind.String)
            {
                throw Error(jsonPath, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Kind(json)}");
            }

            try
            {
                // A malformed colour arrives as a FormatException and is reported with its JSON
                // path.
                return RgbaColor.FromHex(json.GetString()!);
            }
            catch (FormatException e)
            {
                throw Error(jsonPath, e.Message);
            }
        }

        // Only concrete types outside the System namespaces are built member by member. A type
        // with no namespace passes, because the null comparison yields "not true".
        if (json.ValueKind == JsonValueKind.Object && !type.IsAbstract && !type.IsInterface && type != typeof(object)
            && !typeof(Delegate).IsAssignableFrom(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            return ReadObject(json, type, jsonPath);
        }

        // Separates two mistakes: here the class could be read but the JSON is not an object,
        // while the last error means the field's type is not supported at all.
        if (json.ValueKind != JsonValueKind.Object && !type.IsPrimitive && type.IsClass && type != typeof(string) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true && !typeof(Delegate).IsAssignableFrom(type))
        {
            throw Error(jsonPath, $"expected an object for a {TypeName(type)}, got {Kind(json)}");
        }

        throw Error(jsonPath, $"fields of type {TypeName(type)} cannot be set from a document");
    }

    /// <summary>A nested plain class, struct or record: members by name, or constructor parameters by name for records without a parameterless constructor.</summary>
    private object ReadObject(JsonElement json, Type type, string jsonPath)
    {
        // Structs can be created without a declared constructor. For classes a non-public
        // parameterless constructor counts too, which is why the activator below is given
        // nonPublic.
        var parameterless = type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
        if (parameterless)
        {
            // A struct is held boxed, so SetMembers changes this box and the same box is returned
            // with its members set.
            var instance = Activator.CreateInstance(type, nonPublic: true)!;
            SetMembers(instance, json, jsonPath);
            return instance;
        }

        // With several public constructors there is no rule for choosing one, so exactly one is
        // demanded.
        var constructors = type.GetConstructors();
        if (constructors.Length != 1)
        {
            throw Error(jsonPath, $"{TypeName(type)} has no parameterless constructor and not exactly one public constructor");
        }

        var parameters = constructors[0].GetParameters();
        var args = new object?[parameters.Length];
        // Ignores case to agree with the parameter matching below: for a record Item(string Name,
        // int Count), the key "name" fills Name and must be recognised as used afterwards.
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var found = false;
            foreach (var property in json.EnumerateObject())
            {
                if (string.Equals(property.Name, p.Name, StringComparison.OrdinalIgnoreCase))
                {
                    var at = i;
                    var path = Child(jsonPath, property.Name);
                    var before = Pending.Count;
                    Read(property.Value, p.ParameterType, path, v => args[at] = v);
                    // A deferred value would arrive only after the constructor had run, too late
                    // to be an argument. Comparing counts also catches a reference nested in a
                    // list or object passed as the argument.
                    if (Pending.Count != before)
                    {
                        throw Error(path, "a reference cannot fill a constructor parameter");
                    }

                    used.Add(property.Name);
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                if (!p.HasDefaultValue)
                {
                    throw Error(jsonPath, $"missing '{p.Name}' for {TypeName(type)}");
                }

                // An optional parameter that the document omits takes its declared default.
                args[i] = p.DefaultValue;
            }
        }

        var created = constructors[0].Invoke(args);
        // Keys that filled no parameter are set as ordinary members, and unknown names are
        // reported there. The used keys are skipped so they are not applied twice.
        SetMembers(created, json, jsonPath, used.Contains);
        return created;
    }

    private object ReadEnum(JsonElement json, Type type, string jsonPath)
    {
        var flags = type.IsDefined(typeof(FlagsAttribute));
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // TryParse also accepts numbers in text, so "3" and "-1" are turned away by the digit
            // test; numbers must be written as JSON numbers. An empty string fails TryParse first,
            // so the [0] is not reached. IsDefined stops comma-joined names from producing an
            // undefined value unless the enum is marked as flags.
            if (Enum.TryParse(type, text, ignoreCase: false, out var parsed) && !char.IsDigit(text.TrimStart('-')[0]) && (flags || Enum.IsDefined(type, parsed)))
            {
                return parsed;
            }

            throw Error(jsonPath, $"'{text}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }

        // A fraction such as 1.5, or a number beyond the long range, fails TryGetInt64 and falls
        // through to the last error.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
        {
            var value = Enum.ToObject(type, number);
            // Flag enums skip the definition test because a combination such as 1 | 4 = 5 usually
            // has no name of its own.
            if (flags || Enum.IsDefined(type, value))
            {
                return value;
            }

            throw Error(jsonPath, $"{number} is not a value of {type.Name}");
        }

        throw Error(jsonPath, $"expected a {type.Name} name or number, got {Kind(json)}");
    }

    /// <summary>
    /// No conversion from text: the string "1.5" is an error, not 1.5.
    /// </summary>
    private double ReadNumber(JsonElement json, string jsonPath)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw Error(jsonPath, $"expected a number, got {Kind(json)}");
        }

        return json.GetDouble();
    }

    /// <summary>
    /// Judges the value, not its spelling: 3.0 and 1e2 are accepted as 3 and 100, while 2.5 is
    /// refused.
    /// </summary>
    private object ReadInteger(JsonElement json, Type type, string jsonPath)
    {
        // The decimal keeps large whole numbers exact; the double catches what the decimal rounds to zero (1e-45).
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetDecimal(out var value) || value != decimal.Truncate(value)
            || !json.TryGetDouble(out var approx) || approx != Math.Truncate(approx))
        {
            throw Error(jsonPath, $"expected a whole number for a {TypeName(type)}, got {Kind(json)}");
        }

        try
        {
            // Returns a boxed value of the exact integer type and checks its range, so 300 for a
            // byte overflows and is reported as out of range.
            return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Error(jsonPath, $"{value} is out of range for a {TypeName(type)}");
        }
    }

    /// <summary>
    /// The length is between min and max inclusive, and callers that allow both lengths must look
    /// at it, as ReadVector3 does.
    /// </summary>
    private float[] ReadNumbers(JsonElement json, string jsonPath, int min, int max, string shape)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() < min || json.GetArrayLength() > max)
        {
            throw Error(jsonPath, $"expected {shape}, got {Kind(json)}");
        }

        var numbers = new float[json.GetArrayLength()];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Each item gets its own path, so a bad second entry is reported at [1] and not at the
            // list.
            numbers[i] = ReadFloat(item, Index(jsonPath, i));
            i++;
        }

        return numbers;
    }

    /// <summary>
    /// Repeated keys are counted separately, so { "ref": "a", "ref": "b" } counts as 2 and is
    /// refused where one property is required.
    /// </summary>
    private static int CountProperties(JsonElement json)
    {
        var count = 0;
        foreach (var _ in json.EnumerateObject())
        {
            count++;
        }

        return count;
    }

    /// <summary>
    /// Finds the first known name that differs only by case or leading underscores, so "Speed"
    /// suggests "_speed". The result starts with a space, or is empty when nothing fits, so it can
    /// be appended directly to a message.
    /// </summary>
    public static string Suggest(string name, IEnumerable<string> known)
    {
        foreach (var k in known)
        {
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase) || string.Equals(k.TrimStart('_'), name.TrimStart('_'), StringComparison.OrdinalIgnoreCase))
            {
                return $" (did you mean '{k}'?)";
            }
        }

        return "";
    }

    public static string TypeName(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        // The runtime name of a generic type ends in a backtick and its argument count, which is
        // cut off: List`1 of float reads as "List<Single>". Arguments go through TypeName again,
        // so nested generics are written out too.
        var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }
}
