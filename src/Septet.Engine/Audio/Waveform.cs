namespace Septet.Engine.Audio;

/// <summary>The oscillator shapes a sound recipe can use.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
