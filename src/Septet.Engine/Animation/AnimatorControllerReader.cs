/*
 * Turns the JSON text of an animator controller into an AnimatorController, or throws an
 * AnimatorControllerFormatException that names the source and the JSON path. Read makes one reader
 * per document and hands the parsed root to ReadRoot, which walks down through states, curves,
 * keys, events and transitions. The reader's fields collect the names declared so far, and names
 * are turned into list indices on the way. Parameters and states must therefore be read before the
 * default state and the transitions that refer to them. The first problem found ends the reading,
 * so no partly built controller is returned.
 */
using System.Globalization;
using System.Text.Json;
using Septet.Engine.Rendering;

namespace Septet.Engine.Animation;

/// <summary>Reads controller documents strictly: unknown keys, wrong types and dangling names are errors with their JSON path.</summary>
internal sealed class AnimatorControllerReader
{
    /// <summary>
    /// Reserved word for the source of a transition that may start in any state. ReadState refuses
    /// it as a state name, since StateIndex would take it as the wildcard before looking at the
    /// states.
    /// </summary>
    private const string Any = "Any";

    /// <summary>
    /// The key lists below serve both CheckKeys, which rejects a key that is not listed, and its
    /// error message. A new optional key must be added here as well as read, or documents that use
    /// it fail.
    /// </summary>
    private static readonly string[] RootKeys = ["defaultState", "triggers", "bools", "states", "transitions"];
    private static readonly string[] StateKeys = ["name", "length", "loop", "curves", "events"];
    private static readonly string[] CurveKeys = ["path", "property", "keys"];
    private static readonly string[] KeyKeys = ["time", "value"];
    private static readonly string[] EventKeys = ["time", "function", "argument", "argumentType"];
    private static readonly string[] TransitionKeys = ["from", "to", "trigger", "conditions", "exitTime", "canTransitionToSelf"];
    private static readonly string[] TriggerConditionKeys = ["trigger"];
    private static readonly string[] BoolConditionKeys = ["bool", "value"];

    private readonly string _source;
    /// <summary>
    /// A name's position here is the index stored in AnimatorCondition.Parameter. Triggers and
    /// bools are counted separately, so the first of each has index 0 and IsTrigger tells them
    /// apart.
    /// </summary>
    private readonly List<string> _triggers = [];
    private readonly List<string> _bools = [];
    /// <summary>
    /// Runs parallel to _bools: entry i is the initial value of the bool at index i, so the two
    /// must grow together.
    /// </summary>
    private readonly List<bool> _boolDefaults = [];
    /// <summary>
    /// State name to its position in the document. Matching is ordinal, so "idle" and "Idle" are
    /// two states.
    /// </summary>
    private readonly Dictionary<string, int> _states = new(StringComparer.Ordinal);

    private AnimatorControllerReader(string source) => _source = source;

    public static AnimatorController Read(string json, string sourceName)
    {
        // A null text is a mistake of the caller, not a malformed document, so it gets its own
        // exception type.
        ArgumentNullException.ThrowIfNull(json);
        var reader = new AnimatorControllerReader(sourceName);
        JsonDocument doc;
        try
        {
            // Comments and a comma after the last item are accepted, although the reader is strict
            // about keys and types.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, so 1 is added to match what an editor shows. The path is
            // null because no element exists yet to point at.
            throw new AnimatorControllerFormatException(sourceName, null, $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }

        // Elements are views into the document and are invalid once it is disposed. The controller
        // is built inside this block and keeps only strings, numbers and bools taken from them.
        using (doc)
        {
            return reader.ReadRoot(doc.RootElement);
        }
    }

    private AnimatorController ReadRoot(JsonElement root)
    {
        const string path = "$";
        Expect(root, JsonValueKind.Object, path, "an object");
        CheckKeys(root, path, RootKeys);

        if (root.TryGetProperty("triggers", out var triggers))
        {
            var p = path + ".triggers";
            Expect(triggers, JsonValueKind.Array, p, "an array of trigger names");
            var i = 0;
            foreach (var item in triggers.EnumerateArray())
            {
                // The name is added before the next one is checked, which is how a repeat within
                // the array is noticed.
                _triggers.Add(NewParameterName(item, $"{p}[{i++}]"));
            }
        }

        if (root.TryGetProperty("bools", out var bools))
        {
            var p = path + ".bools";
            Expect(bools, JsonValueKind.Object, p, "an object of bool names and their initial values");
            // Enumerating yields repeated keys too, so a bool written twice reaches the duplicate
            // check in NewParameterName instead of one value silently winning.
            foreach (var prop in bools.EnumerateObject())
            {
                var name = NewParameterName(prop.Name, $"{p}.{prop.Name}");
                _bools.Add(name);
                _boolDefaults.Add(Bool(prop.Value, $"{p}.{prop.Name}"));
            }
        }

        // States are read in full before any reference to them is resolved, so a transition may
        // name a state that stands later in the array.
        var statesElement = Require(root, "states", path, JsonValueKind.Array, "an array of states");
        var states = new List<AnimatorState>();
        foreach (var (item, p) in Items(statesElement, path + ".states"))
        {
            states.Add(ReadState(item, p));
        }

        if (states.Count == 0)
        {
            Fail(path + ".states", "at least one state is needed");
        }

        // Without "defaultState" the first state in the document is the default. The check above
        // makes index 0 valid.
        var defaultState = 0;
        if (root.TryGetProperty("defaultState", out var def))
        {
            defaultState = StateIndex(def, path + ".defaultState", allowAny: false);
        }

        var transitions = new List<AnimatorTransition>();
        if (root.TryGetProperty("transitions", out var transitionsElement))
        {
            Expect(transitionsElement, JsonValueKind.Array, path + ".transitions", "an array of transitions");
            foreach (var (item, p) in Items(transitionsElement, path + ".transitions"))
            {
                // Document order is kept because the Animator takes the first transition that
                // fits, within those from any state and then within those of the current state.
                transitions.Add(ReadTransition(item, p));
            }
        }

        return new AnimatorController(_source, [.. states], defaultState, [.. _triggers], [.. _bools], [.. _boolDefaults], [.. transitions]);
    }

    private AnimatorState ReadState(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Object, path, "a state object");
        CheckKeys(e, path, StateKeys);
        var name = String(Require(e, "name", path, JsonValueKind.String, "a state name"), path + ".name");
        if (name.Length == 0 || name == Any)
        {
            Fail(path + ".name", $"'{name}' cannot name a state");
        }

        // The count before the insertion becomes the index: the third state gets 2. That equals
        // its place in the list ReadRoot fills, because a failure on the way throws and abandons
        // the whole list.
        if (!_states.TryAdd(name, _states.Count))
        {
            Fail(path + ".name", $"a second state named '{name}'");
        }

        // A length of 0 is allowed and makes a fixed pose: the Animator then samples its curves at
        // time 0 and reports a normalised time of 1.
        var length = NonNegative(Require(e, "length", path, JsonValueKind.Number, "the clip length in seconds"), path + ".length");
        // A missing "loop" means false; a present one must be a real JSON bool, so 1 or "true" is
        // an error.
        var loop = e.TryGetProperty("loop", out var loopElement) && Bool(loopElement, path + ".loop");

        var curves = new List<AnimationCurve>();
        if (e.TryGetProperty("curves", out var curvesElement))
        {
            Expect(curvesElement, JsonValueKind.Array, path + ".curves", "an array of curves");
            foreach (var (item, p) in Items(curvesElement, path + ".curves"))
            {
                curves.Add(ReadCurve(item, p));
            }
        }

        // The list is sorted by time before it is stored. Animator.Enter relies on this, as it
        // stops at the first event later than the start of the state.
        var events = new List<ClipEvent>();
        if (e.TryGetProperty("events", out var eventsElement))
        {
            Expect(eventsElement, JsonValueKind.Array, path + ".events", "an array of events");
            foreach (var (item, p) in Items(eventsElement, path + ".events"))
            {
                events.Add(ReadEvent(item, p, length));
            }
        }

        // Stable sort: events at one time keep their document order.
        return new AnimatorState(name, length, loop, [.. curves], [.. events.OrderBy(x => x.Time)]);
    }

    private AnimationCurve ReadCurve(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Object, path, "a curve object");
        CheckKeys(e, path, CurveKeys);
        // An omitted path and an empty one mean the same: the curve drives the animated object
        // itself. Whether a named child exists is only found out when an Animator binds the curve.
        var target = "";
        if (e.TryGetProperty("path", out var pathElement))
        {
            target = String(pathElement, path + ".path");
        }

        var propertyName = String(Require(e, "property", path, JsonValueKind.String, "a property name"), path + ".property");
        AnimatedProperty property = propertyName switch
        {
            "localPosition" => AnimatedProperty.LocalPosition,
            "localScale" => AnimatedProperty.LocalScale,
            "localRotationZ" => AnimatedProperty.LocalRotationZ,
            "color" => AnimatedProperty.Color,
            "alpha" => AnimatedProperty.Alpha,
            "active" => AnimatedProperty.Active,
            _ => throw Error(path + ".property", $"unknown property '{propertyName}' (expected localPosition, localScale, localRotationZ, color, alpha or active)"),
        };

        var keysElement = Require(e, "keys", path, JsonValueKind.Array, "an array of keys");
        var times = new List<float>();
        var values = new List<float>();
        // Components per key, 0 until the first key has set it. Values are stored flat: the
        // position keys [1, 2] and [3, 4] give width 2 and values 1, 2, 3, 4, so component c of
        // key i is at i * width + c.
        var width = 0;
        foreach (var (key, p) in Items(keysElement, path + ".keys"))
        {
            Expect(key, JsonValueKind.Object, p, "a key object { \"time\": seconds, \"value\": ... }");
            CheckKeys(key, p, KeyKeys);
            var time = NonNegative(Require(key, "time", p, JsonValueKind.Number, "the key time in seconds"), p + ".time");
            // Times must rise strictly, because AnimationCurve.Sample searches them in order and
            // divides by the gap between neighbours, which equal times would make 0. The
            // comparison is made on floats, so times that round to the same float are refused.
            if (times.Count > 0 && time <= times[^1])
            {
                Fail(p + ".time", $"key times must increase (got {Format(time)} after {Format(times[^1])})");
            }

            if (!key.TryGetProperty("value", out var value))
            {
                Fail(p, "missing 'value'");
            }

            // ReadValue appends a number of components that depends on the property and the JSON
            // form, so the growth of the list gives the width of this key.
            var before = values.Count;
            ReadValue(property, value, p + ".value", values);
            var keyWidth = values.Count - before;
            // One width must serve the whole curve, or the flat indexing would read a neighbouring
            // key's numbers. A scale curve that starts with 2 and goes on with [1, 1] fails here
            // with 1 expected and 2 found.
            if (width != 0 && keyWidth != width)
            {
                Fail(p + ".value", $"expected {width} components like the earlier keys, got {keyWidth}");
            }

            width = keyWidth;
            times.Add(time);
        }

        // Sample reads the first and last key without checking, so a curve with no keys must not
        // get through.
        if (times.Count == 0)
        {
            Fail(path + ".keys", "at least one key is needed");
        }

        return new AnimationCurve(target, property, width, [.. times], [.. values]);
    }

    /// <summary>
    /// Appends the components of one key to the list, in the channel order the Animator samples
    /// them. The caller checks that the count agrees with the other keys.
    /// </summary>
    private void ReadValue(AnimatedProperty property, JsonElement value, string path, List<float> into)
    {
        switch (property)
        {
            case AnimatedProperty.LocalPosition:
                Numbers(value, path, into, 2, 3, "[x, y] or [x, y, z]");
                break;
            case AnimatedProperty.LocalScale:
                // A single number is stored as one component, not spread to three; the Animator
                // applies a curve of width 1 to all axes.
                if (value.ValueKind == JsonValueKind.Number)
                {
                    into.Add(Number(value, path));
                }
                else
                {
                    Numbers(value, path, into, 2, 3, "a number, [x, y] or [x, y, z]");
                }

                break;
            case AnimatedProperty.LocalRotationZ:
            case AnimatedProperty.Alpha:
                into.Add(Number(value, path));
                break;
            case AnimatedProperty.Color:
                if (value.ValueKind == JsonValueKind.String)
                {
                    RgbaColor c;
                    try
                    {
                        c = RgbaColor.FromHex(value.GetString()!);
                    }
                    catch (FormatException x)
                    {
                        // FromHex knows nothing of the document, so its message is kept and the
                        // JSON path added.
                        throw Error(path, x.Message);
                    }

                    into.AddRange([c.R, c.G, c.B, c.A]);
                }
                else
                {
                    var start = into.Count;
                    Numbers(value, path, into, 3, 4, "\"#RRGGBB[AA]\" or [r, g, b] or [r, g, b, a] in 0..1");
                    // Colours are always stored with four components, so a missing alpha becomes
                    // opaque: [1, 0, 0] is stored as 1, 0, 0, 1. Keys in hex, with three numbers
                    // and with four can thus be mixed in one curve.
                    if (into.Count - start == 3)
                    {
                        into.Add(1f);
                    }
                }

                break;
            case AnimatedProperty.Active:
                // Stored as 1 or 0 to share the float array; the Animator switches the object on
                // from 0.5 upwards.
                into.Add(Bool(value, path) ? 1f : 0f);
                break;
        }
    }

    private ClipEvent ReadEvent(JsonElement e, string path, float length)
    {
        Expect(e, JsonValueKind.Object, path, "an event object");
        CheckKeys(e, path, EventKeys);
        var time = NonNegative(Require(e, "time", path, JsonValueKind.Number, "the event time in seconds"), path + ".time");
        // The small slack lets an event sit on the very end of the clip despite rounding. With a
        // length of 0.5, a time of 0.5 passes and 0.51 fails.
        if (time > length + 1e-6f)
        {
            Fail(path + ".time", $"{Format(time)} s is past the clip length {Format(length)} s");
        }

        var function = String(Require(e, "function", path, JsonValueKind.String, "a method name"), path + ".function");
        if (function.Length == 0)
        {
            Fail(path + ".function", "the method name is empty");
        }

        object? argument = null;
        var hasArgument = e.TryGetProperty("argument", out var arg);
        var type = e.TryGetProperty("argumentType", out var typeElement) ? String(typeElement, path + ".argumentType") : null;
        // A type with nothing to convert is refused rather than ignored, as the event would
        // otherwise be sent with a null argument.
        if (type != null && !hasArgument)
        {
            Fail(path, "'argumentType' without an 'argument'");
        }

        if (hasArgument)
        {
            var p = path + ".argument";
            // The declared type wins, else the JSON kind decides. The arms share no common type,
            // so each value is boxed as its own: 3 arrives as the float 3 unless "argumentType" is
            // "int". The type must also fit the value, so "int" with "3" in quotes is an error.
            argument = (type ?? DefaultType(arg, p)) switch
            {
                "string" => String(arg, p),
                "float" => Number(arg, p),
                "int" => Integer(arg, p),
                "bool" => Bool(arg, p),
                _ => throw Error(path + ".argumentType", $"unknown argument type '{type}' (expected string, float, int or bool)"),
            };
        }

        return new ClipEvent(time, function, argument);
    }

    /// <summary>
    /// Only called when no type is declared. A whole number counts as float as well, so the type
    /// does not depend on how the number happens to be written.
    /// </summary>
    private string DefaultType(JsonElement arg, string path) => arg.ValueKind switch
    {
        JsonValueKind.String => "string",
        JsonValueKind.Number => "float",
        JsonValueKind.True or JsonValueKind.False => "bool",
        _ => throw Error(path, "expected a string, a number or a bool"),
    };

    private AnimatorTransition ReadTransition(JsonElement e, string path)
    {
        Expect(e, JsonValueKind.Object, path, "a transition object");
        CheckKeys(e, path, TransitionKeys);
        // "Any" is accepted as a source only; a target must be a real state, since the Animator
        // enters it by index.
        var from = StateIndex(Require(e, "from", path, JsonValueKind.String, "a state name or \"Any\""), path + ".from", allowAny: true);
        var to = StateIndex(Require(e, "to", path, JsonValueKind.String, "a state name"), path + ".to", allowAny: false);

        var conditions = new List<AnimatorCondition>();
        if (e.TryGetProperty("trigger", out var trigger))
        {
            // Short form for a single trigger. It is added to whatever "conditions" holds, and the
            // Animator wants all of them to be true at once. The last argument has no effect for a
            // trigger, as only bools are compared with it.
            conditions.Add(new AnimatorCondition(true, TriggerIndex(trigger, path + ".trigger"), true));
        }

        if (e.TryGetProperty("conditions", out var list))
        {
            Expect(list, JsonValueKind.Array, path + ".conditions", "an array of conditions");
            foreach (var (c, p) in Items(list, path + ".conditions"))
            {
                Expect(c, JsonValueKind.Object, p, "{ \"trigger\": name } or { \"bool\": name, \"value\": true|false }");
                if (c.TryGetProperty("trigger", out var t))
                {
                    // The presence of "trigger" picks the form, and only that form's keys are then
                    // allowed. An object with both "trigger" and "bool" therefore fails on "bool"
                    // as an unknown key.
                    CheckKeys(c, p, TriggerConditionKeys);
                    conditions.Add(new AnimatorCondition(true, TriggerIndex(t, p + ".trigger"), true));
                }
                else
                {
                    CheckKeys(c, p, BoolConditionKeys);
                    var b = BoolIndex(Require(c, "bool", p, JsonValueKind.String, "a bool name"), p + ".bool");
                    // No kind is passed because JSON has separate kinds for true and false; Bool
                    // accepts either.
                    var value = Bool(Require(c, "value", p, null, "true or false"), p + ".value");
                    conditions.Add(new AnimatorCondition(false, b, value));
                }
            }
        }

        // Measured in lengths of the source state, not in seconds: 1 is the end of the first play,
        // 0.5 its middle. Null means the transition does not wait for time.
        float? exitTime = null;
        if (e.TryGetProperty("exitTime", out var exit))
        {
            exitTime = NonNegative(exit, path + ".exitTime");
        }

        // With neither, the Animator would find nothing to hold the transition back and take it as
        // soon as it was looked at.
        if (conditions.Count == 0 && exitTime == null)
        {
            Fail(path, "a transition needs a condition or an exit time");
        }

        // Only matters for a transition from any state whose target is already playing: without it
        // the Animator skips that transition, so the state is not restarted.
        var toSelf = e.TryGetProperty("canTransitionToSelf", out var self) && Bool(self, path + ".canTransitionToSelf");
        return new AnimatorTransition(from, to, [.. conditions], exitTime, toSelf);
    }

    private string NewParameterName(JsonElement e, string path) => NewParameterName(String(e, path), path);

    /// <summary>
    /// Checks a name but does not store it; the caller adds it to the right list. Triggers and
    /// bools share one set of names, so a bool may not repeat a trigger's name although their
    /// indices are separate.
    /// </summary>
    private string NewParameterName(string name, string path)
    {
        if (name.Length == 0)
        {
            Fail(path, "a parameter name is empty");
        }

        if (_triggers.Contains(name) || _bools.Contains(name))
        {
            Fail(path, $"a second parameter named '{name}'");
        }

        return name;
    }

    private int StateIndex(JsonElement e, string path, bool allowAny)
    {
        var name = String(e, path);
        // Where the wildcard is not allowed, "Any" falls through to the lookup and fails there, as
        // no state can bear that name.
        if (allowAny && name == Any)
        {
            return AnimatorTransition.AnyState;
        }

        return _states.TryGetValue(name, out var i) ? i : throw Error(path, $"no state named '{name}'");
    }

    private int TriggerIndex(JsonElement e, string path)
    {
        var name = String(e, path);
        var i = _triggers.IndexOf(name);
        return i >= 0 ? i : throw Error(path, $"'{name}' is not a declared trigger (add it to \"triggers\")");
    }

    private int BoolIndex(JsonElement e, string path)
    {
        var name = String(e, path);
        var i = _bools.IndexOf(name);
        return i >= 0 ? i : throw Error(path, $"'{name}' is not a declared bool (add it to \"bools\")");
    }

    /// <summary>
    /// Pairs each array item with its own path, such as $.states[1].curves[0], so an error points
    /// at the exact element. It runs lazily and throws if the element is not an array, so callers
    /// check the kind first.
    /// </summary>
    private IEnumerable<(JsonElement Item, string Path)> Items(JsonElement array, string path)
    {
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            yield return (item, $"{path}[{i++}]");
        }
    }

    /// <summary>
    /// Returns a property that must be present. A null kind skips the type check and leaves it to
    /// the caller.
    /// </summary>
    private JsonElement Require(JsonElement obj, string name, string path, JsonValueKind? kind, string what)
    {
        if (!obj.TryGetProperty(name, out var value))
        {
            Fail(path, $"missing '{name}' ({what})");
        }

        if (kind != null)
        {
            Expect(value, kind.Value, $"{path}.{name}", what);
        }

        return value;
    }

    /// <summary>
    /// The comparison is exact, so a misspelt "Loop" is reported instead of being passed over and
    /// leaving the default in force. The element must already be known to be an object.
    /// </summary>
    private void CheckKeys(JsonElement obj, string path, string[] allowed)
    {
        foreach (var prop in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, prop.Name) < 0)
            {
                Fail($"{path}.{prop.Name}", $"unknown key (expected one of {string.Join(", ", allowed)})");
            }
        }
    }

    private void Expect(JsonElement e, JsonValueKind kind, string path, string what)
    {
        if (e.ValueKind != kind)
        {
            Fail(path, $"expected {what}, got {Describe(e)}");
        }
    }

    private void Numbers(JsonElement e, string path, List<float> into, int min, int max, string what)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
        {
            Fail(path, $"expected {what}, got {Describe(e)}");
        }

        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            into.Add(Number(item, $"{path}[{i++}]"));
        }
    }

    private float Number(JsonElement e, string path)
    {
        // The kind is tested first because TryGetDouble throws on other kinds. A literal too large
        // for a double can be read as infinity, which the last test refuses.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw Error(path, $"expected a number, got {Describe(e)}");
        }

        return (float)d;
    }

    /// <summary>
    /// Fractions and values outside the int range are refused, not rounded: 2.5 and 3000000000 both
    /// fail.
    /// </summary>
    private int Integer(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : throw Error(path, $"expected a whole number, got {Describe(e)}");

    private float NonNegative(JsonElement e, string path)
    {
        var v = Number(e, path);
        return v >= 0f ? v : throw Error(path, $"expected a number of at least 0, got {Format(v)}");
    }

    private bool Bool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, $"expected true or false, got {Describe(e)}"),
    };

    private string String(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Error(path, $"expected a string, got {Describe(e)}");

    /// <summary>
    /// Describes the element found, for the "got ..." part of messages. Numbers are shown as
    /// written in the document, before any rounding.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign in messages on any machine, as in
    /// the JSON.
    /// </summary>
    private static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Always throws, and callers count on it: the code after a failed check uses the value as if
    /// it had passed.
    /// </summary>
    private void Fail(string path, string message) => throw Error(path, message);

    /// <summary>
    /// Builds the exception without throwing it, so that callers can write a throw expression in a
    /// switch arm or a conditional, where a value is expected.
    /// </summary>
    private AnimatorControllerFormatException Error(string path, string message) => new(_source, path, message);
}
