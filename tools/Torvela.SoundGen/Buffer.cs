namespace Torvela.SoundGen;

/// <summary>
/// A mix buffer. A looping buffer wraps whatever runs past its end back to its start, so a tail
/// that rings over the loop point is heard at the top of the next pass and the loop is seamless.
/// </summary>
public sealed class Buffer(int length, bool loop)
{
    public readonly float[] Samples = new float[length];
    public readonly bool Loop = loop;

    public int Length => Samples.Length;

    public void Add(int index, float value)
    {
        if (Loop) Samples[((index % Length) + Length) % Length] += value;
        else if (index >= 0 && index < Length) Samples[index] += value;
    }

    /// <summary>A few fading echoes, for a sense of room.</summary>
    public void Echo(float seconds, float gain, int repeats)
    {
        var dry = (float[])Samples.Clone();
        var d = (int)(seconds * WavWriter.SampleRate);
        var g = gain;
        for (var k = 1; k <= repeats; k++, g *= gain)
            for (var i = 0; i < dry.Length; i++)
            {
                var j = i + k * d;
                if (Loop) Samples[j % Length] += dry[i] * g;
                else if (j < Length) Samples[j] += dry[i] * g;
            }
    }

    /// <summary>Scales to the given peak, through a gentle soft clip.</summary>
    public float[] Normalised(float peak)
    {
        var max = 1e-6f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        var outp = new float[Length];
        for (var i = 0; i < Length; i++)
        {
            var x = Samples[i] / max * 1.1f;
            outp[i] = MathF.Tanh(x) / MathF.Tanh(1.1f) * peak;
        }
        if (!Loop)
        {
            // Short fades so an effect never starts or stops with a click.
            var fade = Math.Min(Length / 4, WavWriter.SampleRate / 200);
            for (var i = 0; i < fade; i++)
            {
                var f = i / (float)fade;
                outp[i] *= f;
                outp[Length - 1 - i] *= f;
            }
        }
        return outp;
    }
}
