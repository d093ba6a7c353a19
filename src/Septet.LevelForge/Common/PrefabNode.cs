using System.Numerics;
using System.Text.Json.Nodes;

namespace Septet.LevelForge.Common;

/// <summary>
/// One object of a prefab or scene document: either a plain object with its own components, or an
/// instance of another prefab with field overrides ("set"). Children keep the order they are added in,
/// which is also their sibling (draw) order.
/// </summary>
public sealed class PrefabNode
{
    private readonly List<(string Type, JsonObject Fields)> _components = [];
    private readonly List<(string Type, JsonObject Fields)> _overrides = [];
    private readonly List<PrefabNode> _children = [];

    public PrefabNode(string name, string? prefab = null)
    {
        Name = name;
        Prefab = prefab;
    }

    public string Name { get; }

    /// <summary>The prefab this object is an instance of, as an asset path ("prefabs/quench/bottle"), or null.</summary>
    public string? Prefab { get; }

    public Vector2? Position { get; set; }

    /// <summary>Degrees about z.</summary>
    public float? Rotation { get; set; }

    /// <summary>Degrees about x, y and z; written instead of <see cref="Rotation"/> when set (a mirror is 180 about y).</summary>
    public Vector3? Euler { get; set; }

    /// <summary>A uniform scale.</summary>
    public float? Scale { get; set; }

    /// <summary>Interface rectangle fields (anchors, pivot, size), written as the object's "rect" block.</summary>
    public JsonObject? Rect { get; set; }

    public IReadOnlyList<PrefabNode> Children => _children;

    /// <summary>A reference to another object, transform or component of the same document, by its path from the root.</summary>
    public static JsonObject Ref(string path) => new() { ["ref"] = path };

    public PrefabNode AddComponent(string type, JsonObject? fields = null)
    {
        _components.Add((type, fields ?? []));
        return this;
    }

    /// <summary>Overrides fields of a component that the instanced prefab already has.</summary>
    public PrefabNode Set(string type, JsonObject fields)
    {
        _overrides.Add((type, fields));
        return this;
    }

    public PrefabNode AddChild(PrefabNode child)
    {
        _children.Add(child);
        return this;
    }

    public JsonObject ToJson()
    {
        var json = new JsonObject { ["name"] = Name };
        if (Prefab != null)
        {
            json["prefab"] = Prefab;
        }

        if (Position is { } p)
        {
            json["position"] = new JsonArray(Number(p.X), Number(p.Y));
        }

        if (Euler is { } e)
        {
            json["rotation"] = new JsonArray(Number(e.X), Number(e.Y), Number(e.Z));
        }
        else if (Rotation is { } r)
        {
            json["rotation"] = Number(r);
        }

        if (Scale is { } s)
        {
            json["scale"] = Number(s);
        }

        if (Rect != null)
        {
            json["rect"] = Rect.DeepClone();
        }

        if (_components.Count > 0)
        {
            var components = new JsonArray();
            foreach (var (type, fields) in _components)
            {
                var component = new JsonObject { ["type"] = type };
                foreach (var (key, value) in fields)
                {
                    component[key] = value?.DeepClone();
                }

                components.Add(component);
            }

            json["components"] = components;
        }

        if (_overrides.Count > 0)
        {
            var set = new JsonObject();
            foreach (var (type, fields) in _overrides)
            {
                set[type] = fields.DeepClone();
            }

            json["set"] = set;
        }

        if (_children.Count > 0)
        {
            var children = new JsonArray();
            foreach (var child in _children)
            {
                children.Add(child.ToJson());
            }

            json["children"] = children;
        }

        return json;
    }

    /// <summary>Whole numbers are written without a fraction so documents read cleanly.</summary>
    private static JsonNode Number(float value) =>
        value == MathF.Round(value) && MathF.Abs(value) < 1e9f ? JsonValue.Create((int)value) : JsonValue.Create(value);
}
