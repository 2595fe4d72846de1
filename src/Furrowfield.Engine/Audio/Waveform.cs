/*
 * Selects the formula AudioClip.Tone applies to each cycle's phase.
 */
namespace Furrowfield.Engine;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}
