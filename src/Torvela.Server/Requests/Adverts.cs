using Torvela.Server.Rules;
using Torvela.Server.Storage;

namespace Torvela.Server.Requests;

/// <summary>The limits every advert that pays is held to.</summary>
public static class Adverts
{
    public static AdvertLimit Limit(GameServerOptions options, string kind, int perDay, DateTimeOffset now)
        => new(kind, GameClock.UnixMilliseconds(now), options.AdvertSeconds * 1000L, GameClock.KoreanDay(now), perDay);
}
