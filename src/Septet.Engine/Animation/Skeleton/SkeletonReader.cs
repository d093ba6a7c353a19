/*
 * Turns a JSON document into a SkeletonData in one pass and throws at the first problem. ReadRoot
 * takes bones, then slots, then animations, and the order matters: slots and parents are resolved
 * against the bones read so far, and clips size their timeline arrays by the final bone and slot
 * counts. Names become list indexes on the way, so the result refers to bones, slots and
 * attachments by number. The lists build up in instance fields, so each document gets its own
 * reader. Every helper is handed the JSON path of its element, which ends up in the error message.
 */
using System.Text.Json;
using Septet.Engine.Assets;
using Septet.Engine.Rendering;

namespace Septet.Engine.Animation;

/// <summary>
/// Reads skeleton documents strictly: an unknown key, a value of the wrong kind, a name that names nothing or
/// keys out of order is an error naming the file, the JSON path and the problem.
/// </summary>
internal sealed class SkeletonReader
{
    /// <summary>
    /// These lists are the keys CheckKeys lets through. A key newly read by one of the methods
    /// below has to be added here too, or documents using it are refused.
    /// </summary>
    private static readonly string[] RootKeys = ["artScale", "bones", "slots", "animations"];
    private static readonly string[] BoneKeys = ["name", "parent", "x", "y", "rotation", "scaleX", "scaleY"];
    private static readonly string[] SlotKeys = ["name", "bone", "attachment", "color", "attachments"];
    private static readonly string[] AttachmentKeys = ["sprite", "x", "y", "rotation", "scaleX", "scaleY"];
    private static readonly string[] AnimationKeys = ["duration", "bones", "slots"];
    private static readonly string[] BoneTimelineKeys = ["rotate", "translate", "scale"];
    private static readonly string[] SlotTimelineKeys = ["attachment", "color"];
    private static readonly string[] RotateKeyKeys = ["time", "angle", "curve"];
    private static readonly string[] VectorKeyKeys = ["time", "x", "y", "curve"];
    /// <summary>
    /// There is no "curve" here: an attachment switches at its key and cannot be eased.
    /// </summary>
    private static readonly string[] AttachmentKeyKeys = ["time", "name"];
    private static readonly string[] ColorKeyKeys = ["time", "color", "curve"];

    private readonly AssetLoadContext _context;
    /// <summary>
    /// A bone's position in this list is its index in the finished skeleton, so entries must not be
    /// reordered or removed while reading.
    /// </summary>
    private readonly List<SkeletonBone> _bones = [];
    private readonly List<SkeletonSlot> _slots = [];
    /// <summary>
    /// A set, so a picture shared by several attachments is listed once for SkeletonData.Warm.
    /// </summary>
    private readonly HashSet<string> _pictureFiles = [];
    private float _artScale = 1f;

    private SkeletonReader(AssetLoadContext context) => _context = context;

    /// <summary>
    /// The parsed document is disposed on return. That works because the result keeps only strings,
    /// numbers and sprites, and no JsonElement that would still point into it.
    /// </summary>
    public static SkeletonData Read(AssetLoadContext context)
    {
        using var document = context.ParseJson();
        return new SkeletonReader(context).ReadRoot(document.RootElement);
    }

    private SkeletonData ReadRoot(JsonElement root)
    {
        const string path = "$";
        Expect(root, JsonValueKind.Object, path, "an object with bones, slots and animations");
        CheckKeys(root, path, RootKeys);
        _artScale = OptionalNumber(root, "artScale", 1f, path);
        // Written as a negated test so that NaN would fail as well as zero and negative scales.
        if (!(_artScale > 0f))
        {
            throw Error("artScale must be above 0", path + ".artScale");
        }

        var bones = Require(root, "bones", path, JsonValueKind.Array, "a list of bones");
        var i = 0;
        foreach (var item in bones.EnumerateArray())
        {
            ReadBone(item, $"$.bones[{i++}]");
        }

        if (_bones.Count == 0)
        {
            throw Error("a skeleton needs at least one bone", "$.bones");
        }

        // Slots and animations are optional; without them the skeleton gets an empty slot array or
        // no clips. Only bones are required.
        if (root.TryGetProperty("slots", out var slots))
        {
            Expect(slots, JsonValueKind.Array, "$.slots", "a list of slots in draw order");
            i = 0;
            foreach (var item in slots.EnumerateArray())
            {
                ReadSlot(item, $"$.slots[{i++}]");
            }
        }

        // Ordinal comparison makes animation names case-sensitive, like the bone and slot names.
        var animations = new Dictionary<string, SkeletonClip>(StringComparer.Ordinal);
        if (root.TryGetProperty("animations", out var clips))
        {
            Expect(clips, JsonValueKind.Object, "$.animations", "an object of animations by name");
            foreach (var clip in clips.EnumerateObject())
            {
                animations[clip.Name] = ReadClip(clip.Name, clip.Value, $"$.animations.{clip.Name}");
            }
        }

        return new SkeletonData(_context.FileName, [.. _bones], [.. _slots], animations, [.. _pictureFiles]);
    }

    private void ReadBone(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Object, path, "a bone object");
        CheckKeys(e, path, BoneKeys);
        var name = RequireString(e, "name", path);
        if (FindBone(name) >= 0)
        {
            throw Error($"a second bone is named '{name}'", path + ".name");
        }

        // -1 marks the root. The bone joins the list only at the end, so naming itself or a later
        // bone as parent fails the lookup. Since the first bone finds an empty list and later ones
        // must name a parent, there is exactly one root, at index 0, and parents precede children
        // as SkeletonPose.UpdateWorld needs.
        var parent = -1;
        if (e.TryGetProperty("parent", out var p))
        {
            var parentName = String(p, path + ".parent");
            parent = FindBone(parentName);
            if (parent < 0)
            {
                throw Error($"no bone '{parentName}' before this one (a parent comes before its children)", path + ".parent");
            }
        }
        else if (_bones.Count > 0)
        {
            throw Error("only the first bone may have no parent", path);
        }

        // The count before adding equals the index this bone is about to take.
        _bones.Add(new SkeletonBone(
            name,
            _bones.Count,
            parent,
            OptionalNumber(e, "x", 0f, path),
            OptionalNumber(e, "y", 0f, path),
            OptionalNumber(e, "rotation", 0f, path),
            OptionalNumber(e, "scaleX", 1f, path),
            OptionalNumber(e, "scaleY", 1f, path)));
    }

    private void ReadSlot(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Object, path, "a slot object");
        CheckKeys(e, path, SlotKeys);
        var name = RequireString(e, "name", path);
        foreach (var s in _slots)
        {
            if (s.Name == name)
            {
                throw Error($"a second slot is named '{name}'", path + ".name");
            }
        }

        var boneName = RequireString(e, "bone", path);
        var bone = FindBone(boneName);
        if (bone < 0)
        {
            throw Error($"no bone '{boneName}'", path + ".bone");
        }

        var color = e.TryGetProperty("color", out var c) ? Color(c, path + ".color") : RgbaColor.White;
        var attachments = new List<SkeletonAttachment>();
        if (e.TryGetProperty("attachments", out var list))
        {
            Expect(list, JsonValueKind.Object, path + ".attachments", "an object of attachments by name");
            foreach (var a in list.EnumerateObject())
            {
                attachments.Add(ReadAttachment(a.Name, a.Value, $"{path}.attachments.{a.Name}"));
            }
        }

        // -1 shows nothing, and both a missing key and an explicit null lead to it. The
        // attachments are read before this point because the name is resolved to a position among
        // them.
        var setup = -1;
        if (e.TryGetProperty("attachment", out var shown) && shown.ValueKind != JsonValueKind.Null)
        {
            var shownName = String(shown, path + ".attachment");
            setup = attachments.FindIndex(a => a.Name == shownName);
            if (setup < 0)
            {
                throw Error($"the slot has no attachment '{shownName}'", path + ".attachment");
            }
        }

        _slots.Add(new SkeletonSlot(name, _slots.Count, bone, color, setup, [.. attachments]));
    }

    private SkeletonAttachment ReadAttachment(string name, JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Object, path, "an attachment object");
        CheckKeys(e, path, AttachmentKeys);
        var spritePath = RequireString(e, "sprite", path);
        Sprite sprite;
        // A sprite failure is rethrown as an error of this document, so the message points at the
        // attachment that asked for the picture and still carries the cause.
        try
        {
            sprite = _context.Load<Sprite>(spritePath);
            // Only pictures found as .svg files are collected for preloading; for others the
            // lookup gives null and the attachment is still made.
            if (_context.Database.FindFile(spritePath, ".svg") is { } file)
            {
                _pictureFiles.Add(file);
            }
        }
        catch (AssetException ex)
        {
            throw Error($"its sprite cannot be loaded: {ex.Message}", path + ".sprite");
        }

        // The art scale changes the picture's size but not its offset: a sprite of 2 by 3 units at
        // artScale 0.5 is drawn 1 by 1.5, while x and y stay as written.
        return new SkeletonAttachment(
            name,
            sprite,
            sprite.UnitSize * _artScale,
            OptionalNumber(e, "x", 0f, path),
            OptionalNumber(e, "y", 0f, path),
            OptionalNumber(e, "rotation", 0f, path),
            OptionalNumber(e, "scaleX", 1f, path),
            OptionalNumber(e, "scaleY", 1f, path));
    }

    private SkeletonClip ReadClip(string name, JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Object, path, "an animation object");
        CheckKeys(e, path, AnimationKeys);
        // Entries stay null for whatever the clip does not key. SkeletonClip.Apply relies on that
        // to choose between leaving a property alone and using its setup value.
        var rotate = new SkeletonTimeline?[_bones.Count];
        var translate = new SkeletonTimeline?[_bones.Count];
        var scale = new SkeletonTimeline?[_bones.Count];
        var attachment = new SkeletonTimeline?[_slots.Count];
        var color = new SkeletonTimeline?[_slots.Count];
        // Each Timeline call raises this by reference, so after both sections it holds the latest
        // key time of the whole clip.
        var last = 0f;

        if (e.TryGetProperty("bones", out var bones))
        {
            Expect(bones, JsonValueKind.Object, path + ".bones", "an object of bone timelines by bone name");
            foreach (var b in bones.EnumerateObject())
            {
                var p = $"{path}.bones.{b.Name}";
                var bone = FindBone(b.Name);
                if (bone < 0)
                {
                    throw Error($"no bone '{b.Name}'", p);
                }

                Expect(b.Value, JsonValueKind.Object, p, "an object with rotate, translate or scale keys");
                CheckKeys(b.Value, p, BoneTimelineKeys);
                if (b.Value.TryGetProperty("rotate", out var r))
                {
                    rotate[bone] = Timeline(r, p + ".rotate", 1, RotateKeyKeys, ReadAngle, ref last);
                }

                if (b.Value.TryGetProperty("translate", out var t))
                {
                    // An axis left out of a key must change nothing. Offsets are added to the
                    // setup pose, so the fallback is 0; scales multiply it, so the one below uses
                    // 1.
                    translate[bone] = Timeline(t, p + ".translate", 2, VectorKeyKeys, (k, kp, v) => ReadVector(k, kp, v, 0f), ref last);
                }

                if (b.Value.TryGetProperty("scale", out var s))
                {
                    scale[bone] = Timeline(s, p + ".scale", 2, VectorKeyKeys, (k, kp, v) => ReadVector(k, kp, v, 1f), ref last);
                }
            }
        }

        if (e.TryGetProperty("slots", out var slots))
        {
            Expect(slots, JsonValueKind.Object, path + ".slots", "an object of slot timelines by slot name");
            foreach (var s in slots.EnumerateObject())
            {
                var p = $"{path}.slots.{s.Name}";
                var slot = _slots.FindIndex(x => x.Name == s.Name);
                if (slot < 0)
                {
                    throw Error($"no slot '{s.Name}'", p);
                }

                Expect(s.Value, JsonValueKind.Object, p, "an object with attachment or color keys");
                CheckKeys(s.Value, p, SlotTimelineKeys);
                if (s.Value.TryGetProperty("attachment", out var a))
                {
                    // Attachment names are unique only within a slot, so the key reader is given
                    // this slot to look them up in.
                    var owner = _slots[slot];
                    attachment[slot] = Timeline(a, p + ".attachment", 1, AttachmentKeyKeys, (k, kp, v) => ReadAttachmentKey(owner, k, kp, v), ref last);
                }

                if (s.Value.TryGetProperty("color", out var c))
                {
                    color[slot] = Timeline(c, p + ".color", 4, ColorKeyKeys, ReadColorKey, ref last);
                }
            }
        }

        // Without a stated duration the clip ends at its last key. A stated one may only lengthen
        // it: with a last key at 1.5, a duration of 2 leaves half a second after it and 1 is an
        // error. A clip with no keys and no duration gets 0.
        var duration = last;
        if (e.TryGetProperty("duration", out var d))
        {
            duration = Number(d, path + ".duration");
            if (duration < last)
            {
                throw Error($"duration {duration} ends before the last key at {last}", path + ".duration");
            }
        }

        return new SkeletonClip(name, duration, rotate, translate, scale, attachment, color);
    }

    /// <summary>
    /// Reads what is specific to one kind of key: it fills the span with that key's channel values
    /// and returns its curve, either an Ease value or SkeletonTimeline.Stepped.
    /// </summary>
    private delegate short KeyReader(JsonElement key, string path, Span<float> values);

    /// <summary>
    /// Handles what all timelines share: the key list, allowed names and times. The read delegate
    /// supplies the values, and last is raised to this timeline's end.
    /// </summary>
    private SkeletonTimeline Timeline(JsonElement keys, string path, int channels, string[] allowed, KeyReader read, ref float last)
    {
        Expect(keys, JsonValueKind.Array, path, "a list of keys");
        var count = keys.GetArrayLength();
        if (count == 0)
        {
            throw Error("a timeline needs at least one key", path);
        }

        var times = new float[count];
        // Values lie key after key in one flat array: with 2 channels, key 3 occupies elements 6
        // and 7.
        var values = new float[count * channels];
        var curves = new short[count];
        var i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var p = $"{path}[{i}]";
            Expect(key, JsonValueKind.Object, p, "a key object");
            CheckKeys(key, p, allowed);
            var time = Number(Require(key, "time", p, JsonValueKind.Number, "a time in seconds"), p + ".time");
            // Times must rise strictly, so 0, 0.5, 0.5 fails at the third key. The first key may
            // start later than 0.
            if (time < 0f || (i > 0 && time <= times[i - 1]))
            {
                throw Error(i == 0 ? "key times cannot be negative" : $"key time {time} does not come after {times[i - 1]}", p + ".time");
            }

            times[i] = time;
            curves[i] = read(key, p, values.AsSpan(i * channels, channels));
            i++;
        }

        // Times ascend, so the final one is the largest; the count check above guarantees that it
        // exists.
        last = Math.Max(last, times[^1]);
        return new SkeletonTimeline(channels, times, values, curves);
    }

    private short ReadAngle(JsonElement key, string path, Span<float> values)
    {
        values[0] = Number(Require(key, "angle", path, JsonValueKind.Number, "an angle in degrees"), path + ".angle");
        return Curve(key, path);
    }

    private short ReadVector(JsonElement key, string path, Span<float> values, float fallback)
    {
        values[0] = OptionalNumber(key, "x", fallback, path);
        values[1] = OptionalNumber(key, "y", fallback, path);
        return Curve(key, path);
    }

    private short ReadAttachmentKey(SkeletonSlot slot, JsonElement key, string path, Span<float> values)
    {
        // Undefined tells Require to skip its kind check, since a string and null are both valid
        // here.
        var name = Require(key, "name", path, JsonValueKind.Undefined, "an attachment name or null");
        if (name.ValueKind == JsonValueKind.Null)
        {
            // Null hides the slot: -1 is the same "no attachment" value the pose uses.
            values[0] = -1;
        }
        else
        {
            var n = String(name, path + ".name");
            var index = slot.FindAttachment(n);
            // The index travels as a float because timelines store floats; SkeletonClip.Apply
            // casts it back to int.
            values[0] = index >= 0 ? index : throw Error($"slot '{slot.Name}' has no attachment '{n}'", path + ".name");
        }

        // Stepped, because a value between two indexes would name an unrelated attachment.
        return SkeletonTimeline.Stepped;
    }

    private short ReadColorKey(JsonElement key, string path, Span<float> values)
    {
        var c = Color(Require(key, "color", path, JsonValueKind.String, "a colour like \"#RRGGBBAA\""), path + ".color");
        values[0] = c.R;
        values[1] = c.G;
        values[2] = c.B;
        values[3] = c.A;
        return Curve(key, path);
    }

    private short Curve(JsonElement key, string path)
    {
        if (!key.TryGetProperty("curve", out var c))
        {
            return (short)Ease.Linear;
        }

        var name = String(c, path + ".curve");
        // Tested before the enum lookup because Stepped is a constant of SkeletonTimeline, passed
        // in the same short as the Ease values.
        if (string.Equals(name, "Stepped", StringComparison.OrdinalIgnoreCase))
        {
            return SkeletonTimeline.Stepped;
        }

        // Enum.TryParse also accepts numeric text, so "0" could pass as a curve; the int.TryParse
        // test turns it away and leaves names, in any letter case.
        return Enum.TryParse<Ease>(name, ignoreCase: true, out var ease) && Enum.IsDefined(ease) && !int.TryParse(name, out _)
            ? (short)ease
            : throw Error($"'{name}' is not a curve (Stepped, {string.Join(", ", Enum.GetNames<Ease>())})", path + ".curve");
    }

    /// <summary>
    /// Returns -1 when no bone read so far has exactly this name, which also serves the duplicate
    /// check in ReadBone.
    /// </summary>
    private int FindBone(string name) => _bones.FindIndex(b => b.Name == name);

    /// <summary>
    /// Passing Undefined as the kind accepts any value and leaves the check to the caller.
    /// </summary>
    private JsonElement Require(JsonElement obj, string key, string path, JsonValueKind kind, string what)
    {
        if (!obj.TryGetProperty(key, out var value))
        {
            throw Error($"missing '{key}' ({what})", path);
        }

        if (kind != JsonValueKind.Undefined)
        {
            Expect(value, kind, $"{path}.{key}", what);
        }

        return value;
    }

    private string RequireString(JsonElement obj, string key, string path) =>
        String(Require(obj, key, path, JsonValueKind.String, "a name"), $"{path}.{key}");

    private float OptionalNumber(JsonElement obj, string key, float fallback, string path) =>
        obj.TryGetProperty(key, out var value) ? Number(value, $"{path}.{key}") : fallback;

    private float Number(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Number, path, "a number");
        // A number too large for a float, such as 1e39, comes back as infinity, which the next
        // line rejects before it can spread through the matrices.
        var v = e.GetSingle();
        return float.IsFinite(v) ? v : throw Error("expected a finite number", path);
    }

    private string String(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.String, path, "a string");
        var s = e.GetString()!;
        // Empty strings are refused for every name, path, colour and curve that is read through
        // here.
        return s.Length > 0 ? s : throw Error("expected a non-empty name", path);
    }

    private RgbaColor Color(JsonElement e, string path)
    {
        var s = String(e, path);
        try
        {
            return RgbaColor.FromHex(s);
        }
        catch (FormatException ex)
        {
            throw Error(ex.Message, path);
        }
    }

    private void Expect(JsonElement e, JsonValueKind kind, string path, string what)
    {
        if (e.ValueKind != kind)
        {
            throw Error($"expected {what}, found {e.ValueKind.ToString().ToLowerInvariant()}", path);
        }
    }

    /// <summary>
    /// Checks one level only; nested objects are checked by the methods that read them. The match
    /// is case-sensitive, so "scalex" is refused rather than silently falling back to the default
    /// scale.
    /// </summary>
    private void CheckKeys(JsonElement obj, string path, string[] allowed)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw Error($"unknown key '{p.Name}' (expected {string.Join(", ", allowed)})", $"{path}.{p.Name}");
            }
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Error(...)", which
    /// also fits inside conditional expressions and lets the compiler see that the path ends.
    /// </summary>
    private AssetException Error(string problem, string path) => _context.Error(problem, path);
}
