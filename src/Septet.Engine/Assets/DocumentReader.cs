/*
 * Turns prefab and scene JSON into SceneObject trees, entered through LoadTemplate (one root
 * object) or BuildScene (an array of roots). Each call makes its own reader, whose lists gather
 * the roots, the objects made, the references still to settle and the components to check.
 * ReadObject recurses through the JSON and fills those lists; ResolveReferences must run after the
 * whole tree is read, since a reference may name an object further down the document. Nested
 * prefabs go back through AssetDatabase.Load, which caches them and refuses a prefab that includes
 * itself. Only BuildScene awakens objects, and it abandons what was built if reading or resolving
 * fails.
 */
using System.Text.Json;
using Septet.Engine.Core;

namespace Septet.Engine.Assets;

/// <summary>
/// Builds prefab and scene documents: every object is created dormant and filled (nested prefabs copied,
/// their overrides applied), then references between objects are resolved, then a scene's roots awaken.
/// Prefab documents become templates, which never join a scene.
/// </summary>
internal sealed class DocumentReader
{
    /// <summary>
    /// The keys ReadObject accepts; others are refused, so a misspelt key is an error. A key added
    /// here also needs code that reads it, because ReadHeader passes over keys it does not know.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "rect", "components", "children", "prefab", "set"];

    private readonly AssetDatabase _database;
    private readonly bool _template;
    /// <summary>
    /// Decides how Find reads a path: by root name in a scene, from the single root in a prefab.
    /// </summary>
    private readonly bool _scene;
    /// <summary>
    /// Besides reading values it collects, in Pending, the references met on the way, which
    /// ResolveReferences settles.
    /// </summary>
    private readonly ValueReader _values;
    /// <summary>
    /// Find searches this list, so it must be filled before ResolveReferences runs. For a scene its
    /// order is the document's, which is also the order of awakening.
    /// </summary>
    private readonly List<SceneObject> _roots = [];
    /// <summary>
    /// Objects made by ReadObject itself. For a prefab instance that is the clone's root only, not
    /// the children copied with it.
    /// </summary>
    private readonly List<SceneObject> _created = [];

    /// <summary>
    /// One entry per component or override block, so a component both declared and overridden is
    /// checked twice, each time with its own JSON path.
    /// </summary>
    private readonly List<(ILoadChecked Component, string JsonPath)> _checks = [];

    private DocumentReader(AssetDatabase database, string file, bool template, bool scene)
    {
        _database = database;
        _template = template;
        _scene = scene;
        _values = new ValueReader(database, file);
    }

    /// <summary>The loader of prefab documents: a template built from the file.</summary>
    public static SceneObject LoadTemplate(AssetLoadContext context)
    {
        // JSON elements are views into the document, so all reading has to finish before it is
        // disposed on return.
        using var document = context.ParseJson();
        var reader = new DocumentReader(context.Database, context.FileName, template: true, scene: false);
        var root = reader.ReadObject(document.RootElement, "$", null);
        reader._roots.Add(root);
        reader.ResolveReferences();
        return root;
    }

    /// <summary>Builds a scene document into the current loop and awakens its roots, in order.</summary>
    public static IReadOnlyList<SceneObject> BuildScene(AssetDatabase database, string path)
    {
        // Scenes are read straight from the file, not through Load, so they are not cached and
        // each call builds new objects. FindFile returns null for a missing file but throws for an
        // invalid path.
        var file = database.FindFile(path, ".json")
            ?? throw new AssetException(path + ".json", null, $"missing asset '{path}': no scene document {path}.json under the assets folder");
        var fileName = path + ".json";
        using var document = Json.Parse(fileName, File.ReadAllText(file));
        var reader = new DocumentReader(database, fileName, template: false, scene: true);
        try
        {
            reader.ReadScene(document.RootElement);
            reader.ResolveReferences();
        }
        catch
        {
            reader.Abandon();
            throw;
        }

        // Roots awaken only once the whole document is built and its references assigned, so none
        // awakens beside half-filled objects.
        foreach (var root in reader._roots)
        {
            root.Awaken();
        }

        return reader._roots;
    }

    /// <summary>
    /// Fills _roots from "objects". If that key is repeated the last one counts; an empty array is
    /// accepted and gives a scene without roots.
    /// </summary>
    private void ReadScene(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw _values.Error("$", $"a scene document is an object {{ \"name\": ..., \"objects\": [...] }}, got {ValueReader.Kind(json)}");
        }

        JsonElement? objects = null;
        foreach (var property in json.EnumerateObject())
        {
            switch (property.Name)
            {
                // Only the kind of value is checked; the name itself is not used here.
                case "name":
                    if (property.Value.ValueKind != JsonValueKind.String)
                    {
                        throw _values.Error("$.name", $"expected a string, got {ValueReader.Kind(property.Value)}");
                    }

                    break;
                case "objects":
                    objects = property.Value;
                    break;
                default:
                    throw _values.Error($"$.{property.Name}", $"unknown key '{property.Name}' in a scene document (expected name, objects)");
            }
        }

        // One test covers both a missing key (null) and a value that is not an array.
        if (objects is not { ValueKind: JsonValueKind.Array } list)
        {
            throw _values.Error("$.objects", "a scene document needs an \"objects\" array");
        }

        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            _roots.Add(ReadObject(item, ValueReader.Index("$.objects", i++), null));
        }
    }

    /// <summary>
    /// Makes one object and its subtree. The steps run in a fixed order whatever the order of the
    /// JSON keys: create, attach, header, rect, components, overrides, children. References to
    /// other objects are left pending. The parent is null for a root.
    /// </summary>
    private SceneObject ReadObject(JsonElement json, string jsonPath, Transform? parent)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw _values.Error(jsonPath, $"expected an object {{ \"name\": ..., \"components\": [...] }}, got {ValueReader.Kind(json)}");
        }

        // Checked before anything is created, so an unknown key leaves no object behind for this
        // entry.
        foreach (var property in json.EnumerateObject())
        {
            if (!ObjectKeys.Contains(property.Name))
            {
                throw _values.Error(ValueReader.Child(jsonPath, property.Name), $"unknown key '{property.Name}' (an object has {string.Join(", ", ObjectKeys)})");
            }
        }

        SceneObject obj;
        var isInstance = json.TryGetProperty("prefab", out var prefab);
        if (isInstance)
        {
            var template = LoadPrefab(prefab, ValueReader.Child(jsonPath, "prefab"));
            // The database hands out the same cached template each time, so the changes below must
            // land on a copy. The entry's own components and children are added to what the copy
            // brings.
            obj = ObjectCloner.Clone(template, _template);
        }
        else
        {
            if (!json.TryGetProperty("name", out _))
            {
                throw _values.Error(jsonPath, "an object needs a \"name\" (or a \"prefab\" to copy)");
            }

            if (json.TryGetProperty("set", out _))
            {
                throw _values.Error(ValueReader.Child(jsonPath, "set"), "\"set\" overrides fields of a prefab instance; this object has no \"prefab\"");
            }

            // The empty name lasts only until ReadHeader, since "name" was required above.
            obj = SceneObject.CreateDormant("", _template);
        }

        // Recorded before any further step can throw, so Abandon also reaches an object that
        // failed halfway.
        _created.Add(obj);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        ReadHeader(obj, json, jsonPath);

        if (json.TryGetProperty("rect", out var rect))
        {
            var path = ValueReader.Child(jsonPath, "rect");
            if (rect.ValueKind != JsonValueKind.Object)
            {
                throw _values.Error(path, $"expected an object of RectTransform fields, got {ValueReader.Kind(rect)}");
            }

            // "rect" is a short form of a RectTransform component entry, handled before the other
            // components.
            ReadComponent(obj, ResolveType("RectTransform", path), rect, path);
        }

        if (json.TryGetProperty("components", out var components))
        {
            var path = ValueReader.Child(jsonPath, "components");
            var i = 0;
            foreach (var entry in ArrayOf(components, path))
            {
                var at = ValueReader.Index(path, i++);
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    throw _values.Error(at, $"expected a component {{ \"type\": ..., fields }}, got {ValueReader.Kind(entry)}");
                }

                if (!entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                {
                    throw _values.Error(at, "a component needs a \"type\" naming its class");
                }

                ReadComponent(obj, ResolveType(typeName.GetString()!, ValueReader.Child(at, "type")), entry, at);
            }
        }

        if (json.TryGetProperty("set", out var set))
        {
            // Comes after the components, so an override can reach one added by this entry, but
            // before the children, so a child path finds only children copied from the prefab.
            ReadOverrides(obj, set, ValueReader.Child(jsonPath, "set"));
        }

        if (json.TryGetProperty("children", out var children))
        {
            var path = ValueReader.Child(jsonPath, "children");
            var i = 0;
            foreach (var child in ArrayOf(children, path))
            {
                // The transform is fetched here, after "rect" and "components", because those may
                // have given the object another kind of transform.
                ReadObject(child, ValueReader.Index(path, i++), obj.Transform);
            }
        }

        return obj;
    }

    /// <summary>
    /// Applies the simple keys in document order and passes over those ReadObject handles itself. A
    /// key that is absent leaves the value as it was, so a prefab instance keeps its template's.
    /// </summary>
    private void ReadHeader(SceneObject obj, JsonElement json, string jsonPath)
    {
        foreach (var property in json.EnumerateObject())
        {
            var path = ValueReader.Child(jsonPath, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                    obj.Name = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw _values.Error(path, $"expected a string, got {ValueReader.Kind(value)}");
                    break;
                case "tag":
                    obj.Tag = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw _values.Error(path, $"expected a string, got {ValueReader.Kind(value)}");
                    break;
                case "layer":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. 31 passes; 32, -1 and 1.5 are refused.
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var layer) || layer is < 0 or > 31)
                    {
                        throw _values.Error(path, $"expected a layer number 0 to 31, got {ValueReader.Kind(value)}");
                    }

                    obj.Layer = layer;
                    break;
                case "active":
                    obj.SetActive(value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw _values.Error(path, $"expected true or false, got {ValueReader.Kind(value)}"));
                    break;
                case "position":
                    obj.Transform.LocalPosition = _values.ReadVector3(value, path, 0f);
                    break;
                case "rotation":
                    obj.Transform.LocalRotation = _values.ReadRotation(value, path);
                    break;
                case "scale":
                    // A single number scales all axes alike: 2 gives (2, 2, 2).
                    obj.Transform.LocalScale = value.ValueKind == JsonValueKind.Number
                        ? new System.Numerics.Vector3(_values.ReadFloat(value, path))
                        : _values.ReadVector3(value, path, 1f);
                    break;
            }
        }
    }

    /// <summary>
    /// Adds a component, or for transform types reuses the object's own, then fills its fields. An
    /// object has one transform: if it already fits the type asked for it is filled in place, if it
    /// is a plain Transform the new type is added, and any other pairing is an error.
    /// </summary>
    private void ReadComponent(SceneObject obj, Type type, JsonElement json, string jsonPath)
    {
        Component target;
        Func<string, bool> reserved;
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(obj.Transform))
            {
                target = obj.Transform;
            }
            else if (obj.Transform.GetType() == typeof(Transform))
            {
                target = obj.AddComponent(CreateComponent(type, jsonPath));
            }
            else
            {
                throw _values.Error(jsonPath, $"'{obj.Name}' already has a {obj.Transform.GetType().Name}; it cannot also be a {type.Name}");
            }

            reserved = static key => key == "type";
        }
        else
        {
            var component = CreateComponent(type, jsonPath);
            // Set before AddComponent, so the component joins the object already in its final
            // enabled state.
            if (json.TryGetProperty("enabled", out var enabled))
            {
                component.Enabled = enabled.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? enabled.GetBoolean()
                    : throw _values.Error(ValueReader.Child(jsonPath, "enabled"), $"expected true or false, got {ValueReader.Kind(enabled)}");
            }

            target = obj.AddComponent(component);
            reserved = static key => key is "type" or "enabled";
        }

        _values.SetMembers(target, json, jsonPath, reserved);
        // Only queued here: its references are still pending, so it cannot judge its fields yet.
        if (target is ILoadChecked checkedTarget)
        {
            _checks.Add((checkedTarget, jsonPath));
        }
    }

    /// <summary>
    /// Changes fields on components the instance already has; it adds none, and a component that is
    /// missing is an error.
    /// </summary>
    private void ReadOverrides(SceneObject instance, JsonElement set, string jsonPath)
    {
        if (set.ValueKind != JsonValueKind.Object)
        {
            throw _values.Error(jsonPath, $"expected {{ \"ComponentType\": {{ field: value }} }}, got {ValueReader.Kind(set)}");
        }

        foreach (var property in set.EnumerateObject())
        {
            var path = ValueReader.Child(jsonPath, property.Name);
            var key = property.Name;
            // The last slash parts child path from type: "body/arm/Light" means Light on the child
            // "body/arm", while "Light" alone means the instance itself. Namespaces use dots, so
            // full type names work too.
            var slash = key.LastIndexOf('/');
            var target = instance;
            if (slash >= 0)
            {
                var childPath = key[..slash];
                target = instance.Transform.Find(childPath)?.SceneObject
                    ?? throw _values.Error(path, $"the prefab instance '{instance.Name}' has no child '{childPath}'");
            }

            var type = ResolveType(key[(slash + 1)..], path);
            Component? component = typeof(Transform).IsAssignableFrom(type)
                ? (type.IsInstanceOfType(target.Transform) ? target.Transform : null)
                : target.GetComponent(type);
            if (component == null)
            {
                throw _values.Error(path, $"'{target.Name}' has no {type.Name} to override");
            }

            if (property.Value.ValueKind != JsonValueKind.Object)
            {
                throw _values.Error(path, $"expected {{ field: value }}, got {ValueReader.Kind(property.Value)}");
            }

            _values.SetMembers(component, property.Value, path);
            if (component is ILoadChecked checkedComponent)
            {
                _checks.Add((checkedComponent, path));
            }
        }
    }

    /// <summary>
    /// Assigns every pending reference first and checks components second, because a check may look
    /// at any field. Needs _roots filled.
    /// </summary>
    private void ResolveReferences()
    {
        foreach (var pending in _values.Pending)
        {
            var target = Find(pending.Path)
                ?? throw _values.Error(pending.JsonPath, $"dangling reference '{pending.Path}': no object at that path in this document");
            pending.Assign(_values.Pick(target, pending.FieldType, pending.JsonPath, $"'{pending.Path}'"));
        }

        _values.Pending.Clear();

        // With every reference in place, components may refuse what they were given.
        foreach (var (component, jsonPath) in _checks)
        {
            // Null means the component accepts its values. An empty member blames the component as
            // a whole; otherwise the member's name is appended to the JSON path.
            if (component.LoadProblem(out var member) is { } problem)
            {
                throw _values.Error(member.Length == 0 ? jsonPath : ValueReader.Child(jsonPath, member), problem);
            }
        }

        _checks.Clear();
    }

    /// <summary>Paths start below a prefab's root ("" or "." is the root itself) or at a scene's root objects.</summary>
    private SceneObject? Find(string path)
    {
        if (!_scene)
        {
            var root = _roots[0];
            return path is "" or "." ? root : root.Transform.Find(path)?.SceneObject;
        }

        // "Hud/Score" looks for the root "Hud" and then "Score" below it; "Hud" alone is the root
        // itself.
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            // The first root with the name decides: if the rest of the path is not found below it,
            // later roots of the same name are not tried.
            if (root.Name == first)
            {
                return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns the shared cached template, which the caller must clone and not change.
    /// </summary>
    private SceneObject LoadPrefab(JsonElement json, string jsonPath)
    {
        if (json.ValueKind != JsonValueKind.String)
        {
            throw _values.Error(jsonPath, $"expected a prefab path like \"prefabs/name\", got {ValueReader.Kind(json)}");
        }

        var path = json.GetString()!;
        try
        {
            return _database.Load<SceneObject>(path);
        }
        catch (AssetException e)
        {
            // Wrapped so the message gives the place in this document before the inner cause; with
            // nested prefabs the messages form a chain down to the file that failed.
            throw _values.Error(jsonPath, $"cannot load prefab '{path}': {e.Message}", e);
        }
    }

    private Type ResolveType(string name, string jsonPath) =>
        ComponentTypes.Resolve(name, out var problem) ?? throw _values.Error(jsonPath, problem!);

    private Component CreateComponent(Type type, string jsonPath)
    {
        try
        {
            // A non-public parameterless constructor will do as well.
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw _values.Error(jsonPath, $"{type.Name} has no parameterless constructor");
        }
    }

    /// <summary>
    /// The enumerator returned can itself be used in a foreach.
    /// </summary>
    private JsonElement.ArrayEnumerator ArrayOf(JsonElement json, string jsonPath) =>
        json.ValueKind == JsonValueKind.Array ? json.EnumerateArray() : throw _values.Error(jsonPath, $"expected an array, got {ValueReader.Kind(json)}");

    /// <summary>Takes half-built live objects out of the scene after an error.</summary>
    private void Abandon()
    {
        // Walks _created, not _roots, because a root that failed while being read was never added
        // to _roots.
        foreach (var obj in _created)
        {
            obj.IsDestroyed = true;
            obj.DrawListChanged();
            // Only parentless objects are detached; their descendants stay attached and leave with
            // them.
            if (obj.Transform.Parent == null)
            {
                obj.Transform.DetachFromParent();
            }
        }
    }
}
