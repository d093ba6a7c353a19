namespace Septet.Engine.Audio;

/// <summary>One note of a layer: starts <see cref="At"/> seconds in and is held <see cref="Length"/> seconds.</summary>
/// <param name="SlideTo">The frequency reached at the end of the hold (exponential glide); 0 keeps the pitch.</param>
public readonly record struct SoundNote(float At, float Frequency, float Length, float SlideTo = 0f, float Gain = 1f);
