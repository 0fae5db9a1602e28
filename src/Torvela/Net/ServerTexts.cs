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

    public static readonly string[] DuplicateLogin = ["중복로그인", "Duplicate login: this account signed in on another device."];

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
