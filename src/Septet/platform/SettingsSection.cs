/*
 * Wraps one JSON object and collects complaints in Problems instead of throwing for bad fields.
 * The typed readers go through TryGet, which also records the name asked for. RejectUnknown
 * compares the object's fields with those names, so it must be called after all the reads, or
 * fields not yet read are reported as unknown. Callers look at Problems at the end, since a
 * fallback value alone does not tell a missing field from a wrong one.
 */
using System.Globalization;
using System.Text.Json;

namespace Septet.Platform;

/// <summary>
/// Reads one object of a settings file field by field. Missing fields keep their defaults; a field of the
/// wrong kind or an unknown field is a problem naming the file and the field, never a silent default.
/// </summary>
public sealed class SettingsSection
{
    private readonly JsonElement _element;
    private readonly string _where;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    public SettingsSection(JsonElement element, string where)
    {
        _element = element;
        _where = where;
        if (element.ValueKind != JsonValueKind.Object)
        {
            // The section stays usable after this: TryGet finds nothing in a non-object, so the
            // readers return their fallbacks and this one problem stands for them all.
            Problems.Add($"{where}: expected an object, found {element.ValueKind}");
        }
    }

    public List<string> Problems { get; } = [];

    /// <summary>Opens the named object of a settings file; problems of the file itself come back in the section.</summary>
    public static SettingsSection Open(string path, string sectionName)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(sectionName, out var section))
            {
                // The clone is needed because the document is disposed on return, and its elements
                // cannot be read after that.
                return new SettingsSection(section.Clone(), $"{path}: \"{sectionName}\"");
            }

            // An empty object passes the constructor's kind check, so the missing section is
            // reported once, without a second complaint about its kind.
            var empty = new SettingsSection(EmptyObject(), path);
            empty.Problems.Add($"{path}: no \"{sectionName}\" object");
            return empty;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var broken = new SettingsSection(EmptyObject(), path);
            broken.Problems.Add($"{path}: {e.Message}");
            return broken;
        }
    }

    public double Number(string name, double fallback)
    {
        // Only a missing field gives a silent fallback; an explicit null is present, so it is
        // reported as not being a number.
        if (!TryGet(name, out var v))
        {
            return fallback;
        }

        if (v.ValueKind == JsonValueKind.Number)
        {
            return v.GetDouble();
        }

        Problems.Add($"{_where}.{name}: expected a number");
        return fallback;
    }

    public int? OptionalInt(string name)
    {
        // Here an explicit null is a valid value and means the same as a missing field.
        if (!TryGet(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // TryGetInt32 fails for a fraction such as 3.5 and for a number beyond the 32-bit range
        // such as 3000000000, so both are reported rather than rounded or cut.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
        {
            return i;
        }

        Problems.Add($"{_where}.{name}: expected an integer or null");
        return null;
    }

    public string Text(string name, string fallback)
    {
        if (!TryGet(name, out var v))
        {
            return fallback;
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            return v.GetString()!;
        }

        Problems.Add($"{_where}.{name}: expected a string");
        return fallback;
    }

    /// <summary>A string, or a number written as its decimal text.</summary>
    public string TextOrNumber(string name, string fallback)
    {
        // The number 12 becomes "12" in every culture. Anything else goes to Text, so 1.5 is
        // reported there as not being a string.
        if (TryGet(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
        {
            return i.ToString(CultureInfo.InvariantCulture);
        }

        return Text(name, fallback);
    }

    public (double Min, double Max) Range(string name, (double Min, double Max) fallback)
    {
        if (!TryGet(name, out var v))
        {
            return fallback;
        }

        // The order of the tests matters: the kind must be known before GetArrayLength, and the
        // length before indexing. [2, 2] is accepted as an empty-width range, while [3, 1] is
        // reported.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
            && v[0].ValueKind == JsonValueKind.Number && v[1].ValueKind == JsonValueKind.Number
            && v[0].GetDouble() <= v[1].GetDouble())
        {
            return (v[0].GetDouble(), v[1].GetDouble());
        }

        Problems.Add($"{_where}.{name}: expected [min, max] with min <= max");
        return fallback;
    }

    public IReadOnlyList<string> TextList(string name, IReadOnlyList<string> fallback)
    {
        if (!TryGet(name, out var v))
        {
            return fallback;
        }

        if (v.ValueKind == JsonValueKind.Array)
        {
            var list = new List<string>();
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    Problems.Add($"{_where}.{name}: expected a list of strings");
                    // One item of the wrong kind drops the whole list, so a caller does not get a
                    // partly read one. An empty array is valid and gives an empty list, not the
                    // fallback.
                    return fallback;
                }

                list.Add(item.GetString()!);
            }

            return list;
        }

        Problems.Add($"{_where}.{name}: expected a list of strings");
        return fallback;
    }

    /// <summary>Reports fields that no reader asked for (usually a misspelt name).</summary>
    public void RejectUnknown()
    {
        // The constructor has already reported a non-object, and enumerating it would throw.
        if (_element.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var p in _element.EnumerateObject())
        {
            if (!_read.Contains(p.Name))
            {
                Problems.Add($"{_where}: unknown field \"{p.Name}\"");
            }
        }
    }

    private bool TryGet(string name, out JsonElement value)
    {
        // Recorded before the lookup and whatever its outcome, so a field of the wrong kind gets
        // its own complaint but is not also called unknown.
        _read.Add(name);
        value = default;
        return _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out value);
    }

    private static JsonElement EmptyObject()
    {
        using var doc = JsonDocument.Parse("{}");
        return doc.RootElement.Clone();
    }
}
