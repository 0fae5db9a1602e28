using System.Globalization;

namespace Torvela.Platform.Adverts;

/// <summary>How a simulated advert network behaves: how often a load finds an advert, how long a load takes, how long an advert runs.</summary>
public sealed class SimulatedAdSettings
{
    public const double MostSeconds = 600;

    /// <summary>The share of loads that find an advert, from 0 (never) to 1 (always).</summary>
    public double FillRate { get; set; } = 1;

    public double LoadSeconds { get; set; } = 2;

    public double LengthSeconds { get; set; } = 6;

    /// <summary>What is wrong with these values, naming the value, or null when they will do.</summary>
    public string? Problem()
    {
        if (!(FillRate is >= 0 and <= 1)) return $"fillRate must be from 0 to 1, not {Text(FillRate)}";
        if (!(LoadSeconds is >= 0 and <= MostSeconds)) return $"loadSeconds must be from 0 to {MostSeconds}, not {Text(LoadSeconds)}";
        if (!(LengthSeconds is >= 1 and <= MostSeconds)) return $"lengthSeconds must be from 1 to {MostSeconds}, not {Text(LengthSeconds)}";
        return null;
    }

    /// <summary>
    /// Reads "FILL[,LOAD[,LENGTH]]" (a command-line form) over these values: the fill rate, then
    /// the load and advert times in seconds.
    /// </summary>
    public static SimulatedAdSettings Parse(string text, SimulatedAdSettings over)
    {
        var parts = text.Split(',');
        if (parts.Length > 3) throw new FormatException("at most three numbers: FILL,LOAD,LENGTH");
        var values = new double[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!double.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
                throw new FormatException($"\"{parts[i]}\" is not a number");
        var result = new SimulatedAdSettings
        {
            FillRate = values[0],
            LoadSeconds = values.Length > 1 ? values[1] : over.LoadSeconds,
            LengthSeconds = values.Length > 2 ? values[2] : over.LengthSeconds,
        };
        return result.Problem() is { } problem ? throw new FormatException(problem) : result;
    }

    private static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);
}
