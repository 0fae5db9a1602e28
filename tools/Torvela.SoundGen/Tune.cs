namespace Torvela.SoundGen;

/// <summary>An instrument: renders one note (buffer, start in seconds, MIDI note, length in seconds, gain).</summary>
public delegate void Instrument(Buffer b, float at, int midi, float length, float gain);

public enum Groove
{
    /// <summary>Kick on one and three, soft snare on two and four, off-beat hats.</summary>
    Light,

    /// <summary>Kick on every beat, snare on two and four, eighth hats.</summary>
    Drive,

    /// <summary>A syncopated kick, snare on two and four, sixteenth hats.</summary>
    Bounce,
}

/// <summary>
/// A looping tune: a chord per bar from the progression, a bass line on the chord roots, broken
/// chords, drums and a melody made from chord tones and steps of the scale. Phrases come in
/// fours: A, A again with a new ending, then B.
/// </summary>
public sealed record Tune(
    string Name, int Bpm, int Bars, int Key, int[] Scale, int[] Progression,
    Instrument Melody, Instrument Chords, Groove Groove, uint Seed,
    Instrument? Sparkle = null, bool PadChords = false, bool SixteenthArps = false)
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];

    // Rhythms of one bar, in eighths: (start, length).
    private static readonly (int, int)[][] Rhythms =
    [
        [(0, 2), (2, 1), (3, 1), (4, 2), (6, 2)],
        [(0, 1), (1, 1), (2, 2), (4, 1), (5, 1), (6, 2)],
        [(0, 2), (2, 2), (4, 2), (6, 1), (7, 1)],
        [(1, 1), (2, 1), (3, 1), (4, 3), (7, 1)],
        [(0, 3), (3, 1), (4, 2), (6, 2)],
    ];

    private static readonly (int, int)[][] Endings =
    [
        [(0, 3), (3, 1), (4, 4)],
        [(0, 2), (2, 2), (4, 4)],
        [(0, 6), (6, 2)],
    ];

    private int Note(int degree)
    {
        var oct = (int)Math.Floor(degree / 7.0);
        var d = degree - oct * 7;
        return Key + 12 * oct + Scale[d];
    }

    public float[] Render()
    {
        const int sr = WavWriter.SampleRate;
        var beat = 60f / Bpm;
        var eighth = beat / 2;
        var length = (int)MathF.Round(Bars * 4 * beat * sr);
        var dry = new Buffer(length, loop: true);
        var wet = new Buffer(length, loop: true);
        var rng = new Rng(Seed);

        // The melody, phrase by phrase.
        var phrases = new Dictionary<int, List<(int bar, int start, int len, int degree)>>();
        var cur = 9;
        for (var bar = 0; bar < Bars; bar++)
        {
            var inPhrase = bar % 4;
            var phrase = bar / 4;
            var chord = Progression[bar % Progression.Length];
            // The second phrase repeats the first, except for its last bar.
            if (phrase % 3 == 1 && inPhrase < 3 && phrases.TryGetValue(bar - 4, out var again))
            {
                phrases[bar] = again.Select(n => (bar, n.start, n.len, n.degree)).ToList();
                continue;
            }
            var rhythm = inPhrase == 3 ? Endings[rng.Below(Endings.Length)] : Rhythms[rng.Below(Rhythms.Length)];
            var notes = new List<(int, int, int, int)>();
            foreach (var (start, len) in rhythm)
            {
                if (start % 4 == 0)
                {
                    // Strong beats land on a chord tone near where the tune is.
                    var best = cur; var bestDist = int.MaxValue;
                    var target = cur + rng.Below(5) - 2;
                    for (var o = 0; o < 3; o++)
                        foreach (var t in new[] { chord, chord + 2, chord + 4 })
                        {
                            var deg = t + 7 * o;
                            var dist = Math.Abs(deg - target);
                            if (dist < bestDist) { best = deg; bestDist = dist; }
                        }
                    cur = best;
                }
                else
                {
                    int[] steps = [-1, 1, -1, 1, 2, -2, 1];
                    cur += steps[rng.Below(steps.Length)];
                }
                cur = Math.Clamp(cur, 5, 16);
                notes.Add((bar, start, len, cur));
            }
            phrases[bar] = notes;
        }
        // Higher keys sing an octave down, so every tune sits in the same comfortable range.
        var shift = Key >= 64 ? -12 : 0;
        foreach (var notes in phrases.Values)
            foreach (var (bar, start, len, degree) in notes)
            {
                var at = bar * 4 * beat + start * eighth;
                var dur = len * eighth * 0.92f;
                Melody(wet, at, Note(degree) + shift, dur, 0.5f);
                Sparkle?.Invoke(wet, at, Note(degree) + shift + 12, dur, 0.12f);
            }

        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Progression[bar % Progression.Length];
            var t0 = bar * 4 * beat;
            // Bass: root, a pickup on the fifth, root, and an octave leap.
            var root = Note(chord) - 24;
            (float at, int midi, float len)[] bass = Groove == Groove.Drive
                ? [(0, root, 1), (1, root + 12, 1), (2, root, 1), (3, root + 12, 1)]
                : [(0, root, 1.4f), (1.5f, Note(chord + 4) - 24, 0.5f), (2, root, 1), (3, root + 12, 0.8f)];
            foreach (var (at, midi, len) in bass)
                Voices.Bass(dry, t0 + at * beat, midi, len * beat * 0.9f, 0.55f);

            // Chords: sustained pad or broken chord.
            int[] tones = [Note(chord) - 12, Note(chord + 2) - 12, Note(chord + 4) - 12, Note(chord + 7) - 12];
            if (PadChords)
                foreach (var m in tones[..3]) Voices.Pad(dry, t0, m, 4 * beat * 0.95f, 0.22f);
            var step = SixteenthArps ? beat / 4 : eighth;
            var count = SixteenthArps ? 16 : 8;
            int[] order = [0, 1, 2, 3, 2, 1, 2, 1];
            for (var i = 0; i < count; i++)
                Chords(wet, t0 + i * step, tones[order[i % order.Length]], step * 0.9f, PadChords ? 0.12f : 0.2f);

            // Drums.
            for (var q = 0; q < 16; q++)
            {
                var at = t0 + q * beat / 4;
                var seed = (uint)(bar * 16 + q + 1) * 2654435761u;
                switch (Groove)
                {
                    case Groove.Light:
                        if (q is 0 or 8) Voices.Kick(dry, at, 0.6f);
                        if (q is 4 or 12) Voices.Snare(dry, at, 0.22f, seed);
                        if (q % 4 == 2) Voices.Hat(dry, at, 0.18f, seed);
                        break;
                    case Groove.Drive:
                        if (q % 4 == 0) Voices.Kick(dry, at, 0.7f);
                        if (q is 4 or 12) Voices.Snare(dry, at, 0.35f, seed);
                        if (q % 2 == 0) Voices.Hat(dry, at, q % 4 == 2 ? 0.22f : 0.12f, seed);
                        break;
                    case Groove.Bounce:
                        if (q is 0 or 6 or 10) Voices.Kick(dry, at, 0.7f);
                        if (q is 4 or 12) Voices.Snare(dry, at, 0.33f, seed);
                        Voices.Hat(dry, at, q % 2 == 1 ? 0.16f : 0.08f, seed);
                        break;
                }
            }
        }

        wet.Echo(eighth * 1.5f, 0.28f, 3);
        for (var i = 0; i < length; i++) dry.Samples[i] += wet.Samples[i];
        return dry.Normalised(0.7f);
    }
}
