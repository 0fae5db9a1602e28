using System.Globalization;
using Torvela.Core;
using Torvela.Protocol;

namespace Torvela.Net;

/// <summary>What the transport tells the player about the server, in both languages.</summary>
public static class ServerTexts
{
    /// <summary>The login got no reply that could be read; OK tries again.</summary>
    public static readonly string[] Unreachable =
    [
        "서버에 연결할 수 없습니다. 확인을 누르면 다시 연결합니다.",
        "The server cannot be reached. Press OK to try again.",
    ];

    /// <summary>Follows the server's own reason when a login is refused.</summary>
    public static readonly string[] TryAgain = ["확인을 누르면 다시 시도합니다.", "Press OK to try again."];

    public static readonly string[] LoginRefused =
    [
        "서버가 로그인을 받아들이지 않았습니다. 확인을 누르면 다시 시도합니다.",
        "The server did not accept the login. Press OK to try again.",
    ];

    public static readonly string[] Unreadable =
    [
        "서버의 응답을 읽을 수 없습니다.",
        "The server's answer could not be read.",
    ];

    public static readonly string[] ProfileFailed =
    [
        "저장한 코디를 불러오지 못했습니다. 확인을 누르면 다시 불러옵니다.",
        "Your saved outfits could not be loaded. Press OK to try again.",
    ];

    public static readonly string[] Update = ["앱을 업데이트해 주세요.", "Please update the app."];

    /// <summary>The server refused the login key (another device signed in, or too many guesses from this network); OK logs in again.</summary>
    public static readonly string[] KeyRefused =
    [
        "서버가 로그인을 확인하지 못했습니다. 다른 기기에서 로그인했을 수 있습니다. 확인을 누르면 다시 로그인합니다. 방금 한 일은 다시 해 주세요.",
        "The server could not confirm your sign-in: the account may have signed in on another device. Press OK to sign in again, then try once more.",
    ];

    /// <summary>A request got no answer at all and is not offered again.</summary>
    public static readonly string[] NoAnswer =
    [
        "서버가 응답하지 않았습니다. 잠시 후 다시 해 주세요.",
        "The server did not answer. Please try again in a moment.",
    ];

    /// <summary>A request got no answer at all; yes sends it again (the server refuses what it has already done).</summary>
    public static readonly string[] NoAnswerTryAgain =
    [
        "서버가 응답하지 않았습니다. 다시 보낼까요?",
        "The server did not answer. Send it again?",
    ];

    /// <summary>The advert reward got no answer, sent again for as long as that cannot pay twice.</summary>
    public static readonly string[] RewardUnconfirmed =
    [
        "서버가 응답하지 않아 광고 보상을 받지 못했습니다.",
        "The server did not answer, so the advert's reward could not be collected.",
    ];

    /// <summary>Followed by how long the ban lasts (<see cref="BanTimeLeft"/>).</summary>
    public static readonly string[] Banned = ["이용이 정지된 계정입니다. 남은 기간: ", "ban user  ."];

    // Korean words for the ban's time left, by unit: minutes, hours, days, no end.
    private static readonly string[] KoreanBanUnits = ["{0}분", "{0}시간", "{0}일", "무기한"];

    /// <summary>
    /// The ban reply's time left in the player's language when it is a form the server writes
    /// ("3 days", "permanently"); any other text (an older or newer server's) as it stands.
    /// </summary>
    public static string BanTimeLeft(string payload)
    {
        if (!BanLeft.TryRead(payload, out var count, out var unit)) return payload;
        var korean = string.Format(CultureInfo.InvariantCulture, KoreanBanUnits[(int)unit], count);
        return TwoLanguages.Pick([korean, BanLeft.Words(count, unit)]);
    }
}
