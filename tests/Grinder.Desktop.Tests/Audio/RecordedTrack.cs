namespace Grinder.Desktop.Tests.Audio;

/// <summary>A mono recording and the few measures the audio tests read from it: tone levels over time, pulses, peaks.</summary>
public sealed class RecordedTrack
{
    private readonly float[] _samples;

    private RecordedTrack(float[] samples, int sampleRate)
    {
        _samples = samples;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public float Seconds => (float)_samples.Length / SampleRate;

    /// <summary>Signed 16-bit little-endian mono samples, scaled to -1..1.</summary>
    public static RecordedTrack FromRaw(byte[] raw, int sampleRate)
    {
        var samples = new float[raw.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(raw[2 * i] | raw[2 * i + 1] << 8) / 32768f;
        return new RecordedTrack(samples, sampleRate);
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        var peak = 0f;
        for (var i = 0; i < _samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(_samples[i]));
        return peak;
    }

    /// <summary>Amplitude of a <paramref name="frequency"/> tone in consecutive windows of <paramref name="window"/> seconds (Goertzel).</summary>
    public float[] ToneLevels(float frequency, float window)
    {
        var size = Math.Max(1, (int)(window * SampleRate));
        var levels = new float[_samples.Length / size];
        var k = 2.0 * Math.Cos(2.0 * Math.PI * frequency / SampleRate);
        for (var w = 0; w < levels.Length; w++)
        {
            double a = 0, b = 0;
            for (var i = w * size; i < (w + 1) * size; i++)
            {
                var next = _samples[i] + k * a - b;
                b = a;
                a = next;
            }
            var power = a * a + b * b - k * a * b;
            levels[w] = (float)(Math.Sqrt(Math.Max(power, 0)) * 2.0 / size);
        }
        return levels;
    }

    /// <summary>Start indices of runs of windows above <paramref name="threshold"/>, each after at least <paramref name="quietWindows"/> windows below it.</summary>
    public static List<int> Onsets(float[] levels, float threshold, int quietWindows)
    {
        var onsets = new List<int>();
        var quiet = quietWindows;
        for (var i = 0; i < levels.Length; i++)
        {
            if (levels[i] > threshold)
            {
                if (quiet >= quietWindows) onsets.Add(i);
                quiet = 0;
            }
            else quiet++;
        }
        return onsets;
    }

    public static float Max(float[] levels, int from = 0, int to = int.MaxValue)
    {
        var max = 0f;
        for (var i = Math.Max(0, from); i < Math.Min(levels.Length, to); i++) max = MathF.Max(max, levels[i]);
        return max;
    }

    public static float Mean(float[] levels, int from, int to)
    {
        from = Math.Max(0, from);
        to = Math.Min(levels.Length, to);
        if (to <= from) return 0f;
        var sum = 0.0;
        for (var i = from; i < to; i++) sum += levels[i];
        return (float)(sum / (to - from));
    }
}
