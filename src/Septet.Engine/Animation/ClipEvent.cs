namespace Septet.Engine.Animation;

/// <summary>A named message sent to the animated object's components when a state's time passes <see cref="Time"/>.</summary>
public sealed record ClipEvent(float Time, string Function, object? Argument);
