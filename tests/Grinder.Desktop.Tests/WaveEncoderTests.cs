/*
 * Encodes five samples, ordinary and out of range, and checks the resulting WAV bytes field by
 * field.
 */
using System.Buffers.Binary;
using Grinder.Desktop.Audio;

namespace Grinder.Desktop.Tests;

public class WaveEncoderTests
{
    [Fact]
    public void Encode_Samples_WritesMono16BitPcmWithClampedValues()
    {
        var wav = WaveEncoder.Encode(new[] { 0f, 1f, -1f, 2f, float.NaN }, 44100);

        // A 44-byte header, then five samples of two bytes each.
        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short Sample(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
        // Full scale is 32767 in both directions, so -1 gives -32767, not -32768. 2 is clamped to
        // 1, and NaN becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0 }, Enumerable.Range(0, 5).Select(Sample));
    }
}
