namespace Torvela.Net;

/// <summary>What a request does when the server gives no answer at all (no connection, a time-out, a body that is no reply).</summary>
public enum Unanswered
{
    /// <summary>The player is told, once.</summary>
    Tell,

    /// <summary>The player is told and may send it again: the server refuses a second sending of it, so it cannot pay twice.</summary>
    OfferAgain,

    /// <summary>
    /// Sent again by itself for as long as the server would refuse a second payment, then told:
    /// for the advert reward, which the player cannot ask for again.
    /// </summary>
    SendAgainByItself,

    /// <summary>Nothing is told: the town's report goes again by itself in a few seconds.</summary>
    Silent,
}
