using Septet.Engine.Assets;

namespace Septet.Engine.Animation;

/// <summary>
/// The states, parameters and transitions an <see cref="Animator"/> plays, read from a JSON document
/// (assets/anim/...). Shared by every animator that uses it; the per-object state lives in the animator.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _stateIndex;
    private readonly Dictionary<string, int> _triggerIndex;
    private readonly Dictionary<string, int> _boolIndex;

    internal AnimatorController(
        string sourceName,
        AnimatorState[] states,
        int defaultState,
        string[] triggers,
        string[] bools,
        bool[] boolDefaults,
        AnimatorTransition[] transitions)
    {
        SourceName = sourceName;
        States = states;
        DefaultState = defaultState;
        Triggers = triggers;
        Bools = bools;
        BoolDefaults = boolDefaults;
        Transitions = transitions;
        _stateIndex = IndexOf(states.Select(s => s.Name));
        _triggerIndex = IndexOf(triggers);
        _boolIndex = IndexOf(bools);
    }

    /// <summary>Where the controller came from (its asset path), for messages.</summary>
    public string SourceName { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public int DefaultState { get; }

    public IReadOnlyList<string> Triggers { get; }

    public IReadOnlyList<string> Bools { get; }

    public IReadOnlyList<bool> BoolDefaults { get; }

    /// <summary>In document order; transitions from any state are tried before those of the current state.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>Reads a controller document; bad input throws an <see cref="AnimatorControllerFormatException"/> naming the source and the JSON path.</summary>
    public static AnimatorController Parse(string json, string sourceName) => AnimatorControllerReader.Read(json, sourceName);

    /// <summary>
    /// Makes controllers loadable by asset path ("anim/ui/panel_show" from assets/anim/ui/panel_show.json), so an
    /// <see cref="Animator.Controller"/> can be set from a document. Registering again is harmless.
    /// </summary>
    public static void RegisterLoader() => AssetDatabase.RegisterLoader(".json", Load);

    private static AnimatorController Load(AssetLoadContext context)
    {
        try
        {
            return Parse(context.ReadAllText(), context.FileName);
        }
        catch (AnimatorControllerFormatException e)
        {
            throw context.Error(e.Problem, e.JsonPath, e);
        }
    }

    public int FindState(string name) => _stateIndex.GetValueOrDefault(name, -1);

    public int FindTrigger(string name) => _triggerIndex.GetValueOrDefault(name, -1);

    public int FindBool(string name) => _boolIndex.GetValueOrDefault(name, -1);

    public override string ToString() => $"animator controller '{SourceName}'";

    private static Dictionary<string, int> IndexOf(IEnumerable<string> names)
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            map[name] = map.Count;
        }

        return map;
    }
}
