namespace Torvela.Server.Storage;

/// <summary>
/// How often one kind of advert may pay: uses of <see cref="Kind"/> at least
/// <see cref="SpacingMs"/> apart, and at most <see cref="PerDay"/> on Korean day <see cref="Day"/>.
/// <see cref="NowMs"/> is the time of this use, in Unix milliseconds.
/// </summary>
public sealed record AdvertLimit(string Kind, long NowMs, long SpacingMs, long Day, int PerDay)
{
    public const string Reward = "reward", Item = "item";

    /// <summary>Whether a use now is allowed after <paramref name="last"/> (null: never used).</summary>
    public bool Allows(AdvertUse? last)
        => PerDay > 0 && (last is null || (NowMs - last.LastAtMs >= SpacingMs && (last.Day != Day || last.DayCount < PerDay)));
}
