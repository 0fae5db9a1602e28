/*
 * Holds named sets of three colours (main, trim, accent) in static arrays that are filled once,
 * when the class is first used. The helper C turns hex strings into a Colorway, and the arrays
 * group the results by theme. ItemFile matches its colour column against Colorway names, first in
 * the item's family and then in Accent, so a name is a key and not merely a label. The arrays are
 * shared and a caller could replace their elements, so treat them as constants.
 */
using SkiaSharp;
using P = Torvela.ArtGen.Palette;

namespace Torvela.ArtGen.Content;

/// <summary>The colour families: small palettes that the sub-categories of a category are made of.</summary>
public static class Families
{
    /// <summary>
    /// The strings go in the order main, trim, accent. Swapping two of them still compiles, since
    /// all are plain strings.
    /// </summary>
    private static Colorway C(string name, string main, string trim, string accent) => new(name, P.Hex(main), P.Hex(trim), P.Hex(accent));

    /// <summary>
    /// A name needs to be unique only within its array, where the first match wins. 민트 has the main
    /// colour #BDF0DC here, #A8E8D2 in HairPastel and #7ED9C3 in Accent, so the array searched
    /// decides which is found.
    /// </summary>
    public static readonly Colorway[] Pastel =
    [
        C("딸기우유", "#FFC2D6", "#FFFFFF", "#FF7FAA"),
        C("하늘", "#BFE3FF", "#FFFFFF", "#6FA8EA"),
        C("라벤더", "#DCCBFF", "#FFFFFF", "#A384F0"),
        C("민트", "#BDF0DC", "#FFFFFF", "#5FC7A5"),
        C("레몬", "#FFF1A6", "#FFFFFF", "#F2B84B"),
    ];

    public static readonly Colorway[] Vivid =
    [
        C("체리", "#FF4F7E", "#FFE3EA", "#FFD35C"),
        C("오렌지", "#FF8C42", "#FFF1E0", "#3DB8FF"),
        C("코발트", "#3A7BFF", "#E4EEFF", "#FFD35C"),
        C("퍼플", "#9B5CFF", "#F0E6FF", "#FF7FAA"),
        C("라임", "#7BD94A", "#F1FFE4", "#FF8C42"),
    ];

    /// <summary>
    /// 화이트 turns the scheme round: its trim is the dark #3A3542 that 블랙 has as its main colour, as
    /// a white trim would hardly show on a near-white main.
    /// </summary>
    public static readonly Colorway[] Mono =
    [
        C("블랙", "#3A3542", "#FFFFFF", "#FF7FAA"),
        C("화이트", "#FBF9F6", "#3A3542", "#B9B4C0"),
        C("그레이", "#ABA8B4", "#FFFFFF", "#5E5A68"),
    ];

    public static readonly Colorway[] Denim =
    [
        C("진청", "#3E5C8F", "#E8C46A", "#2A4068"),
        C("중청", "#5F82BD", "#E8C46A", "#405F99"),
        C("연청", "#9DB8E0", "#F0D48A", "#6F8FC4"),
    ];

    public static readonly Colorway[] Floral =
    [
        C("장미", "#FFE0E8", "#FFFFFF", "#FF7FA0"),
        C("데이지", "#FFF4C8", "#FFFFFF", "#F2B84B"),
        C("블루벨", "#DDE8FF", "#FFFFFF", "#7F9FF0"),
        C("라일락", "#EFE2FF", "#FFFFFF", "#B27FE8"),
    ];

    public static readonly Colorway[] Sporty =
    [
        C("레드", "#E8453C", "#FFFFFF", "#1F3B73"),
        C("네이비", "#25407A", "#FFFFFF", "#FFC431"),
        C("그린", "#2FA36B", "#FFFFFF", "#FFC431"),
        C("옐로", "#FFC431", "#FFFFFF", "#25407A"),
    ];

    public static readonly Colorway[] Formal =
    [
        C("네이비", "#27345C", "#FFFFFF", "#E04B5A"),
        C("버건디", "#7E2340", "#F4E6D0", "#E8C46A"),
        C("블랙", "#2F2B36", "#FFFFFF", "#D8B56A"),
        C("샴페인", "#EADCC2", "#FFFFFF", "#B89A60"),
    ];

    public static readonly Colorway[] Natural =
    [
        C("카멜", "#C89B6A", "#F4E6D0", "#8A5E45"),
        C("브라운", "#8A5E45", "#F4E6D0", "#E8C46A"),
        C("베이지", "#E7D5B8", "#FFFFFF", "#A8825E"),
        C("올리브", "#8C9560", "#F4EED8", "#5E6640"),
    ];

    // Hair colours: main is the hair, trim and accent colour ties and bows.
    public static readonly Colorway[] HairNatural =
    [
        C("흑발", "#4A3A4C", "#FF7FAA", "#FF7FAA"),
        C("초코 브라운", "#6B4334", "#FF7FAA", "#FFD35C"),
        C("밤색", "#9A5B3C", "#FFC2D6", "#FF7FAA"),
        C("허니 블론드", "#E8B860", "#FF7FAA", "#6FA8EA"),
        C("애쉬 브라운", "#8A7466", "#BFE3FF", "#A384F0"),
    ];

    public static readonly Colorway[] HairPastel =
    [
        C("벚꽃 핑크", "#FFB0C9", "#FFFFFF", "#A384F0"),
        C("라벤더", "#C7B0FF", "#FFFFFF", "#FF7FAA"),
        C("민트", "#A8E8D2", "#FFFFFF", "#FF7FAA"),
        C("소다 블루", "#A9D4FF", "#FFFFFF", "#FFD35C"),
        C("피치", "#FFC9A8", "#FFFFFF", "#FF7FAA"),
    ];

    /// <summary>
    /// The hairdos in Looks pass only main and trim to the hair drawing, so a new accent here
    /// leaves the drawn hair as it is.
    /// </summary>
    public static readonly Colorway[] HairVivid =
    [
        C("루비 레드", "#E0404E", "#FFFFFF", "#FFD35C"),
        C("사파이어", "#3E6BE0", "#FFFFFF", "#FF7FAA"),
        C("실버", "#D9DCE6", "#A384F0", "#6FA8EA"),
        C("바이올렛", "#8B4FD8", "#FFFFFF", "#FFD35C"),
    ];

    /// <summary>One colour that needs no family: for accessories and the like.</summary>
    public static readonly Colorway[] Accent =
    [
        C("핑크", "#FF8FB8", "#FFFFFF", "#FFD35C"),
        C("골드", "#F2C14E", "#FFF6D8", "#FF7FAA"),
        C("실버", "#C9CCD8", "#FFFFFF", "#6FA8EA"),
        C("스카이", "#8FC8FF", "#FFFFFF", "#FF7FAA"),
        C("레드", "#F05064", "#FFFFFF", "#FFD35C"),
        C("바이올렛", "#A88BFF", "#FFFFFF", "#FFD35C"),
        C("민트", "#7ED9C3", "#FFFFFF", "#FF7FAA"),
        C("블랙", "#4A4452", "#FFFFFF", "#FF7FAA"),
        C("화이트", "#FFFFFF", "#F4EEF8", "#FF7FAA"),
        C("브라운", "#9A6A4E", "#F4E6D0", "#FF7FAA"),
        C("레몬", "#FFE27A", "#FFFFFF", "#FF8C42"),
        C("코랄", "#FF9A8A", "#FFFFFF", "#6FA8EA"),
    ];

    /// <summary>
    /// Matches the exact name. An unknown one makes First throw InvalidOperationException, whereas
    /// ItemFile searches the same array with FirstOrDefault so that it can report the line.
    /// </summary>
    public static Colorway Pick(string name) => Accent.First(c => c.Name == name);
}
