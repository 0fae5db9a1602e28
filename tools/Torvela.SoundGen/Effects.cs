namespace Torvela.SoundGen;

/// <summary>The interface sounds: short, soft-edged, in the same bright key as the music.</summary>
public static class Effects
{
    private static float[] Make(float seconds, float peak, Action<Buffer> draw)
    {
        var b = new Buffer((int)(seconds * WavWriter.SampleRate), loop: false);
        draw(b);
        return b.Normalised(peak);
    }

    /// <summary>The start chime: a rising arpeggio of bells over a soft chord.</summary>
    public static float[] StartChime() => Make(2.0f, 0.75f, b =>
    {
        int[] notes = [72, 76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++) Voices.Bell(b, i * 0.09f, notes[i], 0.4f, i == notes.Length - 1 ? 0.6f : 0.45f);
        foreach (var m in new[] { 60, 64, 67 }) Voices.Pad(b, 0.3f, m, 0.9f, 0.35f);
        b.Echo(0.14f, 0.25f, 3);
    });

    public static float[] Click() => Make(0.07f, 0.55f, b =>
    {
        Voices.Glide(b, 0, 1500, 1100, 0.045f, 0.8f);
    });

    /// <summary>Two bright coin notes and a glint.</summary>
    public static float[] Purchase() => Make(0.8f, 0.7f, b =>
    {
        Voices.Bell(b, 0, 83, 0.08f, 0.5f);
        Voices.Bell(b, 0.08f, 88, 0.3f, 0.6f);
        Voices.Glide(b, 0.1f, 2400, 3200, 0.12f, 0.12f);
        b.Echo(0.1f, 0.2f, 2);
    });

    /// <summary>A little fanfare: arpeggio up to a held chord.</summary>
    public static float[] Reward() => Make(1.6f, 0.75f, b =>
    {
        int[] up = [67, 72, 76, 79];
        for (var i = 0; i < up.Length; i++) Voices.Pluck(b, i * 0.1f, up[i], 0.1f, 0.6f);
        foreach (var m in new[] { 72, 76, 79, 84 }) Voices.Bell(b, 0.42f, m, 0.7f, 0.3f);
        Voices.Bass(b, 0.42f, 48, 0.6f, 0.4f);
        b.Echo(0.12f, 0.25f, 3);
    });

    /// <summary>A soft falling pair of low notes: noticeable, never harsh.</summary>
    public static float[] Error() => Make(0.5f, 0.45f, b =>
    {
        Voices.Chip(b, 0, 64, 0.12f, 0.5f);
        Voices.Chip(b, 0.15f, 60, 0.22f, 0.5f);
    });

    public static float[] Open() => Make(0.25f, 0.5f, b =>
    {
        Voices.Glide(b, 0, 520, 1040, 0.18f, 0.7f);
        Voices.Bell(b, 0.1f, 84, 0.05f, 0.15f);
    });

    public static float[] Close() => Make(0.25f, 0.5f, b =>
    {
        Voices.Glide(b, 0, 900, 450, 0.18f, 0.7f);
    });
}
