/*
 * Selects the waveform Synth.Tone computes; Noise takes its switch's default arm.
 */
namespace Islefall.Platform.Audio;

public enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}
