/*
 * Feeds damaged variants of a mode's shipped levels to the running game and sorts each by how it
 * fared. CsCheck draws a file index and a few numbers; Mutate turns them into a document, which
 * Run writes to a folder of its own, and Play opens it through the menu and taps at it. A failure
 * is thrown out of Play, so CsCheck can shrink it, unless PlayOrKnown recognises it as a known
 * fault. One game rig serves document after document and is replaced only after a known fault. The
 * same numbers give the same document and the same taps, which makes a failure repeatable.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Septet.Engine.Core;
using Septet.Engine.Testing;

namespace Septet.FaultTests;

/// <summary>
/// Shipped level documents of every mode, mutated (a field gone, a value of the wrong kind, a reference
/// to the root, an emptied or doubled list) and opened through the real menu. A document must either be
/// refused at load, naming its file, or play without an error. CsCheck shrinks a failure to the
/// smallest document that still fails.
/// </summary>
public static class LevelMutations
{
    /// <summary>
    /// These are shared templates. A JsonNode can have only one parent, so each use inserts a
    /// clone; the null entry stands for a JSON null.
    /// </summary>
    private static readonly JsonNode?[] Replacements =
    [
        null, JsonValue.Create(""), JsonValue.Create(-1), JsonValue.Create(1e-45), JsonValue.Create(1e9),
        JsonValue.Create(true), new JsonArray(), new JsonObject(), JsonValue.Create("#ZZZ"),
    ];

    public sealed record Figures(int Documents, int Refused, int RefusedAtStart, int Played, int Known = 0);

    /// <summary>
    /// What became of one document. There is no member for failure, because a failure is thrown.
    /// </summary>
    private enum Outcome
    {
        Refused,
        RefusedAtStart,
        Played,
        Known,
    }

    /// <summary>A document: which shipped file, and the mutations applied to it in turn.</summary>
    public static Gen<(int File, int[] Mutations)> Documents(int files) =>
        Gen.Select(Gen.Int[0, files - 1], Gen.Int[0, 100_000].Array[1, 4]);

    public static Figures Run(FaultMode mode, int documents, int seed, TextWriter log)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var files = mode.LevelFiles(assets);
        var originals = files.Select(f => JsonNode.Parse(File.ReadAllText(f), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!).ToArray();
        // Not a using variable, because PlayOrKnown may replace it by reference; the finally block
        // disposes whichever rig is current.
        var rig = new GameRig(seed);
        var known = 0;
        var refused = 0;
        var refusedAtStart = 0;
        var played = 0;
        var n = 0;
        try
        {
            // Throws when a document fails, so the summary line and the figures are produced only
            // for a run without failures.
            Sample();
        }
        finally
        {
            rig.Dispose();
        }

        log.WriteLine($"mutated {mode.Game} levels: {documents} documents, {refused} refused at load, {refusedAtStart} refused by a component's own check as the level started, {played} played without an error"
            + (mode.Known.Length > 0 ? $", {known} reached a known open fault" : ""));
        return new Figures(documents, refused, refusedAtStart, played, known);

        // Runs on one thread because the rig, the counters and the folder number are shared by all
        // documents.
        void Sample() => Documents(files.Length).Sample(
            doc =>
            {
                var text = Mutate(originals[doc.File], doc.Mutations).ToJsonString();
                // The number rises with each document tried, including those tried while
                // shrinking, so no two share an asset path.
                var folder = $"levels/fault-{mode.Game}-{n++}";
                var dir = Path.Combine(assets, folder);
                Directory.CreateDirectory(dir);
                File.WriteAllText(Path.Combine(dir, "0.json"), text);
                try
                {
                    // The previous document may have ended outside the main scene, so the menu is
                    // brought back before it is used.
                    rig.EnsureMenu();
                    switch (PlayOrKnown(mode, ref rig, seed, folder, text, known == 0, log))
                    {
                        case Outcome.Played:
                            played++;
                            break;
                        case Outcome.RefusedAtStart:
                            refusedAtStart++;
                            break;
                        case Outcome.Known:
                            known++;
                            break;
                        default:
                            refused++;
                            break;
                    }
                }
                finally
                {
                    Directory.Delete(dir, recursive: true);
                }
            },
            // SEPTET_FAULT_SEED replays a seed a failure printed.
            seed: Environment.GetEnvironmentVariable("SEPTET_FAULT_SEED") is { Length: > 0 } replay ? replay : new PCG((uint)seed, (ulong)seed).ToString(),
            iter: documents,
            threads: 1,
            print: doc => Mutate(originals[doc.File], doc.Mutations).ToJsonString());
    }

    /// <summary>Plays the document; a known open fault is counted, and the game it broke is replaced by a fresh one.</summary>
    private static Outcome PlayOrKnown(FaultMode mode, ref GameRig rig, int seed, string folder, string text, bool first, TextWriter log)
    {
        try
        {
            // The entry is looked up anew each time, since a replaced rig brings its own menu.
            return Play(rig, rig.Menu.ListMode.Single(m => m.Game == mode.Game), folder, text);
        }
        catch (Exception e) when (mode.Known.FirstOrDefault(k => k.Matches(e)) is { } fault)
        {
            if (first)
            {
                log.WriteLine($"known open fault in {mode.Game}: {fault.Reason}; first document: {text}");
            }

            // A known fault can leave the game broken, so the old rig is closed first and later
            // documents run on a new one.
            rig.Dispose();
            rig = new GameRig(seed);
            return Outcome.Known;
        }
    }

    /// <summary>How the document fared; throws when it loaded and then failed while playing.</summary>
    private static Outcome Play(GameRig rig, Shell.Mode entry, string folder, string text)
    {
        entry.ResourcePath = folder;
        entry.LevelCount = 1;
        // The log counts errors across the whole process, so later checks compare against this
        // starting value.
        var errors = Log.ErrorCount;
        rig.Menu.PlayLevel(entry.Game, 0);
        rig.Host.Advance(0.6f);
        rig.Host.Step(2);
        if (rig.Menu.LevelLoadProblem is { } problem)
        {
            // A refusal counts only when it names the file; one that does not is itself a failure.
            return problem.Contains("0.json", StringComparison.Ordinal)
                ? Outcome.Refused
                : throw new InvalidOperationException($"refused without naming the file: {problem}");
        }

        // A component that checks its own parts as it wakes and refuses them has said what is wrong;
        // anything else logged is a fault.
        var outcome = Outcome.Played;
        if (Log.ErrorCount != errors)
        {
            var logged = Errors(Log.ErrorCount - errors);
            // One error that is not a start check is enough to fail the document, even among
            // others that are.
            if (!logged.All(IsStartCheck))
            {
                throw new InvalidOperationException("the level failed as it started: " + string.Join(" | ", logged.Take(2)));
            }

            outcome = Outcome.RefusedAtStart;
            errors = Log.ErrorCount;
        }

        // Taps drawn from the document itself (string hashes change per process): a replayed seed taps the same.
        var random = new Random(StableHash(text));
        // Next excludes its upper bound, so taps fall on x 0 to 539 and y 0 to 959.
        for (var i = 0; i < 40; i++)
        {
            var at = new System.Numerics.Vector2(random.Next(0, 540), random.Next(0, 960));
            UiScript.Press(rig.Host, at);
            UiScript.Release(rig.Host, at);
        }

        rig.Host.Advance(1f);
        // True means the taps had left the main scene and it was loaded again, so there is no
        // level to go back from. Otherwise the level is closed through the menu's back action.
        if (!rig.EnsureMenu())
        {
            rig.Menu.OnClickBackFromGameplay();
            rig.Host.Step();
        }

        // Only a level that started without errors is held to this; one refused at start may go on
        // logging.
        if (Log.ErrorCount != errors && outcome == Outcome.Played)
        {
            throw new InvalidOperationException("a loaded level logged an error while played: " + string.Join(" | ", Errors(Log.ErrorCount - errors).Take(2)));
        }

        return outcome;
    }

    /// <summary>
    /// FNV-1a over UTF-16 units instead of bytes. It relies on the multiplication wrapping at 32
    /// bits, and the result may be negative, which Random accepts as a seed.
    /// </summary>
    private static int StableHash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
        {
            h = (h ^ c) * 16777619u;
        }

        return (int)h;
    }

    /// <summary>
    /// Returns the newest error messages, at most 50, so it must be called before anything else is
    /// logged.
    /// </summary>
    private static List<string> Errors(long count) =>
        [.. Log.Lines.Where(l => l.Level == LogLevel.Error).TakeLast((int)Math.Min(count, 50)).Select(l => l.Message)];

    /// <summary>
    /// The message must both begin with a wake-up hook and carry one of two exception types. An
    /// ArgumentException from Awake passes; a NullReferenceException from the same place does not.
    /// </summary>
    private static bool IsStartCheck(string message) =>
        (message.StartsWith("Awake of ", StringComparison.Ordinal) || message.StartsWith("Start of ", StringComparison.Ordinal) || message.StartsWith("OnEnable of ", StringComparison.Ordinal))
        && (message.Contains("System.InvalidOperationException", StringComparison.Ordinal) || message.Contains("System.ArgumentException", StringComparison.Ordinal));

    /// <summary>
    /// Applies each number in turn to a clone, leaving the original intact for later documents.
    /// With 10 slots, 37 picks slot 37 % 10 = 7 and kind 37 / 10 % 4 = 3; if that slot holds the
    /// number 5, it becomes -5 * (37 % 7 + 1) = -15.
    /// </summary>
    internal static JsonNode Mutate(JsonNode original, int[] mutations)
    {
        var doc = original.DeepClone();
        foreach (var m in mutations)
        {
            // Collected again for each mutation, because the one before may have removed, added or
            // replaced nodes.
            var slots = new List<(JsonNode Parent, object Key)>();
            Collect(doc, slots);
            if (slots.Count == 0)
            {
                break;
            }

            var (parent, key) = slots[m % slots.Count];
            var kind = m / slots.Count % 4;
            var node = key is string name ? parent[name] : parent[(int)key];
            switch (kind)
            {
                case 0:
                    Remove(parent, key);
                    break;
                case 1:
                    Set(parent, key, Replacements[m % Replacements.Length]?.DeepClone());
                    break;
                // Matches an object whose only key is "ref". An even number makes it point to the
                // root, an odd one to a path meant not to exist.
                case 2 when node is JsonObject { Count: 1 } r && r.ContainsKey("ref"):
                    r["ref"] = m % 2 == 0 ? "" : "No/Such/Object";
                    break;
                case 2 when node is JsonArray list:
                    // An even number empties the list, an odd one repeats its first item at the
                    // end; an empty list then stays as it is.
                    if (m % 2 == 0)
                    {
                        list.Clear();
                    }
                    else if (list.Count > 0)
                    {
                        list.Add(list[0]?.DeepClone());
                    }

                    break;
                default:
                    // Also reached by kind 2 when the slot holds neither a reference nor a list.
                    // Numbers change sign and grow up to sevenfold; other values are swapped for a
                    // replacement.
                    if (node is JsonValue v && v.TryGetValue<double>(out var d))
                    {
                        Set(parent, key, JsonValue.Create(-d * ((m % 7) + 1)));
                    }
                    else
                    {
                        Set(parent, key, Replacements[(m / 3) % Replacements.Length]?.DeepClone());
                    }

                    break;
            }
        }

        return doc;
    }

    /// <summary>
    /// Lists every place a value can sit, parents before their children. Keys are strings for
    /// objects and ints for arrays, and Remove and Set cast by that rule. The root has no parent
    /// and so is never a slot.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, object)> slots)
    {
        if (node is JsonObject o)
        {
            foreach (var (key, child) in o.ToArray())
            {
                slots.Add((o, key));
                // A null still gets a slot, so it can be removed or replaced, but there is nothing
                // below it to visit.
                if (child != null)
                {
                    Collect(child, slots);
                }
            }
        }
        else if (node is JsonArray a)
        {
            for (var i = 0; i < a.Count; i++)
            {
                slots.Add((a, i));
                if (a[i] is { } child)
                {
                    Collect(child, slots);
                }
            }
        }
    }

    private static void Remove(JsonNode parent, object key)
    {
        if (parent is JsonObject o)
        {
            o.Remove((string)key);
        }
        else
        {
            ((JsonArray)parent).RemoveAt((int)key);
        }
    }

    /// <summary>
    /// The value must not belong to another parent, which is why callers pass clones or new nodes.
    /// </summary>
    private static void Set(JsonNode parent, object key, JsonNode? value)
    {
        if (parent is JsonObject o)
        {
            o[(string)key] = value;
        }
        else
        {
            ((JsonArray)parent)[(int)key] = value;
        }
    }
}
