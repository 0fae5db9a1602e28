namespace Torvela.SoundGen;

/// <summary>
/// The instruments: each renders one note into a buffer, starting at a time in seconds. All are
/// sums of sines (additive or two-operator FM) under simple envelopes, kept soft at the top.
/// </summary>
public static class Voices
{
    private const float Tau = MathF.PI * 2;
    private const int Sr = WavWriter.SampleRate;

    public static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    private static int Start(float t) => (int)MathF.Round(t * Sr);

    /// <summary>Attack, then exponential decay with the given time constant; zero after a cut-off.</summary>
    private static float Env(float t, float attack, float decay, float length)
    {
        if (t < attack) return t / attack;
        var e = MathF.Exp(-(t - attack) / decay);
        var release = 0.03f;
        if (t > length) e *= MathF.Max(0, 1 - (t - length) / release);
        return e;
    }

    /// <summary>A bell: FM with a 3.5 ratio whose brightness fades quickly.</summary>
    public static void Bell(Buffer b, float at, int midi, float length, float gain)
    {
        var f = Hz(midi);
        var n = (int)((length + 1.2f) * Sr);
        var s0 = Start(at);
        // Keep the strongest side bands under 10 kHz, or high bells fold back as hiss.
        var maxIndex = Math.Clamp((10000 - f) / (3.5f * f) - 1, 0, 2.2f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Sr;
            var env = Env(t, 0.004f, 0.45f, length + 1.0f);
            var index = maxIndex * MathF.Exp(-t / 0.18f);
            var v = MathF.Sin(Tau * f * t + index * MathF.Sin(Tau * f * 3.5f * t)) * 0.8f + MathF.Sin(Tau * f * 2 * t) * 0.2f * MathF.Exp(-t / 0.2f);
            b.Add(s0 + i, v * env * gain);
        }
    }

    /// <summary>A plucked tone: a few harmonics, the higher ones dying first.</summary>
    public static void Pluck(Buffer b, float at, int midi, float length, float gain)
    {
        var f = Hz(midi);
        var n = (int)((length + 0.4f) * Sr);
        var s0 = Start(at);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Sr;
            var env = Env(t, 0.003f, 0.28f, length);
            var v = MathF.Sin(Tau * f * t)
                  + 0.5f * MathF.Sin(Tau * 2 * f * t) * MathF.Exp(-t / 0.12f)
                  + 0.25f * MathF.Sin(Tau * 3 * f * t) * MathF.Exp(-t / 0.07f);
            b.Add(s0 + i, v * env * gain * 0.6f);
        }
    }

    /// <summary>A round lead: sine with a touch of second harmonic and a slow vibrato.</summary>
    public static void Lead(Buffer b, float at, int midi, float length, float gain)
    {
        var f = Hz(midi);
        var n = (int)((length + 0.15f) * Sr);
        var s0 = Start(at);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Sr;
            var env = (t < 0.015f ? t / 0.015f : 1) * (0.75f + 0.25f * MathF.Exp(-t / 0.1f));
            if (t > length) env *= MathF.Max(0, 1 - (t - length) / 0.12f);
            var vib = 1 + 0.004f * MathF.Sin(Tau * 5.5f * t) * MathF.Min(1, t * 3);
            phase += Tau * f * vib / Sr;
            var v = MathF.Sin(phase) + 0.3f * MathF.Sin(2 * phase) + 0.12f * MathF.Sin(3 * phase);
            b.Add(s0 + i, v * env * gain * 0.6f);
        }
    }

    /// <summary>A soft square-ish lead for the livelier tunes (odd harmonics, few of them).</summary>
    public static void Chip(Buffer b, float at, int midi, float length, float gain)
    {
        var f = Hz(midi);
        var n = (int)((length + 0.08f) * Sr);
        var s0 = Start(at);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Sr;
            var env = (t < 0.008f ? t / 0.008f : 1) * (0.6f + 0.4f * MathF.Exp(-t / 0.08f));
            if (t > length) env *= MathF.Max(0, 1 - (t - length) / 0.06f);
            var p = Tau * f * t;
            var v = MathF.Sin(p) + MathF.Sin(3 * p) / 3 * 0.7f + MathF.Sin(5 * p) / 5 * 0.4f;
            b.Add(s0 + i, v * env * gain * 0.55f);
        }
    }

    /// <summary>A warm bass: sine and octave, short attack, gentle decay.</summary>
    public static void Bass(Buffer b, float at, int midi, float length, float gain)
    {
        var f = Hz(midi);
        var n = (int)((length + 0.08f) * Sr);
        var s0 = Start(at);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Sr;
            var env = (t < 0.006f ? t / 0.006f : 1) * (0.55f + 0.45f * MathF.Exp(-t / 0.15f));
            if (t > length) env *= MathF.Max(0, 1 - (t - length) / 0.06f);
            var v = MathF.Sin(Tau * f * t) + 0.35f * MathF.Sin(Tau * 2 * f * t) * MathF.Exp(-t / 0.1f);
            b.Add(s0 + i, v * env * gain);
        }
    }

    /// <summary>A pad: detuned sines that swell in and out, for chords under the tune.</summary>
    public static void Pad(Buffer b, float at, int midi, float length, float gain)
    {
        var f = Hz(midi);
        var n = (int)((length + 0.3f) * Sr);
        var s0 = Start(at);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Sr;
            var env = MathF.Min(1, t / 0.12f);
            if (t > length) env *= MathF.Max(0, 1 - (t - length) / 0.3f);
            var v = MathF.Sin(Tau * f * t) + MathF.Sin(Tau * f * 1.004f * t) * 0.8f + 0.2f * MathF.Sin(Tau * 2 * f * t);
            b.Add(s0 + i, v * env * gain * 0.3f);
        }
    }

    public static void Kick(Buffer b, float at, float gain)
    {
        var n = (int)(0.3f * Sr);
        var s0 = Start(at);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Sr;
            var f = 50 + 110 * MathF.Exp(-t / 0.035f);
            phase += Tau * f / Sr;
            b.Add(s0 + i, MathF.Sin(phase) * MathF.Exp(-t / 0.09f) * gain);
        }
    }

    /// <summary>Noise through a one-pole high-pass: a hat when short, a snare with a body tone when longer.</summary>
    public static void Snare(Buffer b, float at, float gain, uint seed)
    {
        var rng = new Rng(seed);
        var n = (int)(0.22f * Sr);
        var s0 = Start(at);
        float prev = 0, hp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Sr;
            var x = rng.Noise();
            hp = 0.7f * (hp + x - prev);
            prev = x;
            var v = hp * MathF.Exp(-t / 0.05f) * 0.6f + MathF.Sin(Tau * 190 * t) * MathF.Exp(-t / 0.04f) * 0.5f;
            b.Add(s0 + i, v * gain);
        }
    }

    public static void Hat(Buffer b, float at, float gain, uint seed)
    {
        var rng = new Rng(seed);
        var n = (int)(0.06f * Sr);
        var s0 = Start(at);
        float prev = 0, hp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Sr;
            var x = rng.Noise();
            hp = 0.5f * (hp + x - prev);
            prev = x;
            b.Add(s0 + i, hp * MathF.Exp(-t / 0.015f) * gain);
        }
    }

    /// <summary>A sine whose pitch glides from one frequency to another, for interface swishes.</summary>
    public static void Glide(Buffer b, float at, float fromHz, float toHz, float length, float gain)
    {
        var n = (int)(length * Sr);
        var s0 = Start(at);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var f = fromHz * MathF.Pow(toHz / fromHz, t);
            phase += Tau * f / Sr;
            var env = MathF.Sin(MathF.PI * MathF.Min(1, t * 1.6f)) * (1 - t * 0.5f);
            b.Add(s0 + i, (MathF.Sin(phase) + 0.2f * MathF.Sin(2 * phase)) * MathF.Max(0, env) * gain);
        }
    }
}
