using System.Numerics;

namespace Septet.Engine.Input;

/// <summary>
/// This frame's pointer and keyboard, filled by the host (window or script) before the input stage.
/// Screen positions are in window pixels, origin top-left, y down.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly List<object> _keyboardOwners = [];

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary pointer is down (including the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Mouse wheel notches this frame, positive away from the user.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>A pointer exists over the window (false for a touch screen between touches).</summary>
    public bool PointerPresent { get; private set; } = true;

    /// <summary>Set by the interface event system when this frame's press landed on a widget, so colliders do not get it.</summary>
    public bool PressClaimedByUi { get; set; }

    /// <summary>True while a press that began on a widget is held.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>The key went down this frame; false for everyone while something has taken the keyboard.</summary>
    public bool KeyDown(Key key) => _keyboardOwners.Count == 0 && _keysDown.Contains(key);

    public bool KeyHeld(Key key) => _keyboardOwners.Count == 0 && _keysHeld.Contains(key);

    /// <summary>What the keyboard's taker reads: the key went down and <paramref name="owner"/> took the keyboard last.</summary>
    public bool KeyDownFor(object owner, Key key) =>
        _keyboardOwners.Count > 0 && ReferenceEquals(_keyboardOwners[^1], owner) && _keysDown.Contains(key);

    /// <summary>For switches of the whole app that work under any cover (the offline key).</summary>
    public bool KeyDownAlways(Key key) => _keysDown.Contains(key);

    /// <summary>True while something covering the screen has the keyboard.</summary>
    public bool KeyboardTaken => _keyboardOwners.Count > 0;

    /// <summary>
    /// <paramref name="owner"/> covers the screen: keys stop reaching the game until it gives them back.
    /// Covers stack; the last one taken reads the keys.
    /// </summary>
    public void TakeKeyboard(object owner)
    {
        _keyboardOwners.Remove(owner);
        _keyboardOwners.Add(owner);
    }

    public void ReleaseKeyboard(object owner) => _keyboardOwners.Remove(owner);

    /// <summary>Starts a new frame: clears the per-frame edges, keeps what is held.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        PressClaimedByUi = false;
        WheelDelta = 0f;
        _keysDown.Clear();
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld)
        {
            PointerPressed = true;
        }
        else if (!held && PointerHeld)
        {
            PointerReleased = true;
        }

        PointerHeld = held;
    }

    public void AddWheel(float notches) => WheelDelta += notches;

    public void SetPointerPresent(bool present) => PointerPresent = present;

    public void SetKey(Key key, bool held)
    {
        if (held && _keysHeld.Add(key))
        {
            _keysDown.Add(key);
        }
        else if (!held)
        {
            _keysHeld.Remove(key);
        }
    }
}
