namespace Furrowfield;

/// <summary>A vibration asked of the device: one shot (a single timing) or a waveform.</summary>
public sealed record HapticRequest(long[] Timings, int[] Amplitudes, int Repeat);
