namespace Septet.Engine.Input;

/// <summary>Where a host's pointer and keys come from (the window, or a script in headless runs).</summary>
public interface IInputSource
{
    /// <summary>Writes the current pointer and key state into this frame's <see cref="InputState"/>.</summary>
    void Fill(InputState state);
}
