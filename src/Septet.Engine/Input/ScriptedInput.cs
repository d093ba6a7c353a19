using System.Numerics;

namespace Septet.Engine.Input;

/// <summary>A pointer and keyboard set by code: what it holds is what the next frame sees.</summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<Key> _held = [];

    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerPresent { get; set; } = true;

    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            _held.Add(key);
        }
        else
        {
            _held.Remove(key);
        }
    }

    public void Fill(InputState state)
    {
        state.SetPointerPresent(PointerPresent);
        state.SetPointer(PointerPosition, PointerHeld);
        foreach (var key in AllKeys)
        {
            state.SetKey(key, _held.Contains(key));
        }
    }
}
