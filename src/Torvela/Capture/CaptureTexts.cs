/*
 * Holds the wording for taking, saving and sharing a picture and for reading an outfit back from
 * one. Callers pass a pair to TwoLanguages.Pick, directly or through Caption, so the order within
 * each pair must stay the same. Pairs containing {0} are patterns that still need string.Format
 * after the pick.
 */
using Torvela.Core;
using Torvela.Platform.Ui;

namespace Torvela.Capture;

/// <summary>The capture's and the share window's own texts, each Korean first and English second.</summary>
public static class CaptureTexts
{
    public static readonly string[] Title = ["사진", "Photo"];
    public static readonly string[] Save = ["저장", "Save"];
    public static readonly string[] Share = ["공유", "Share"];
    public static readonly string[] ShareTitle = ["사진 공유하기", "Share the picture"];
    public static readonly string[] OpenPicture = ["사진 열기", "Open picture"];
    public static readonly string[] OpenFolder = ["폴더 열기", "Open folder"];
    public static readonly string[] CopyPath = ["경로 복사", "Copy path"];
    /// <summary>
    /// CaptureWindow fills {0} with the pictures folder and puts this on a second line, under the
    /// saved file's name.
    /// </summary>
    public static readonly string[] SavedFolder = ["저장한 폴더: {0}", "Folder: {0}"];
    public static readonly string[] Opening = ["사진을 여는 중이에요.", "Opening the picture."];
    public static readonly string[] OpeningFolder = ["폴더를 여는 중이에요.", "Opening the folder."];
    /// <summary>
    /// Shown when opening either the picture or its folder fails; "above" means the path label in
    /// the share window.
    /// </summary>
    public static readonly string[] NoOpener =
    [
        "이 컴퓨터에는 파일을 여는 프로그램(xdg-open)이 없어요. 위의 폴더에서 사진을 찾아 주세요.",
        "This desktop has no program that opens files (xdg-open is missing). Find the picture in the folder above.",
    ];
    public static readonly string[] Copied = ["경로를 클립보드에 복사했어요.", "The path is on the clipboard."];
    public static readonly string[] NoClipboard = ["클립보드를 쓸 수 없어요. 위의 경로를 옮겨 적어 주세요.", "There is no clipboard here: copy the path above by hand."];

    public static readonly string[] NotPicture = ["PNG 사진이 아니라서 코디를 읽을 수 없어요.", "That file isn't a PNG picture, so it holds no outfit."];
    public static readonly string[] NoOutfit = ["이 사진에는 토르벨라 코디가 담겨 있지 않아요.", "This picture doesn't carry a Torvela outfit."];
    /// <summary>
    /// Covers text that does not parse as a costume and an item in the wrong slot: one that belongs
    /// to slot 5 but stands in slot 3 spoils the whole outfit.
    /// </summary>
    public static readonly string[] BadOutfit = ["이 사진의 코디 정보가 손상되어 입을 수 없어요.", "The outfit in this picture is damaged and can't be put on."];
    public static readonly string[] MissingPieces =
    [
        "사진 속 코디를 입었어요. 아직 없는 아이템 {0}개는 입어 보기만 하는 중이에요. 목록이나 마을 상점에서 구입할 수 있어요.",
        "You're wearing the outfit from the picture. {0} piece(s) you don't own yet are only tried on: buy them from the list, where their price shows, or in the town's stores.",
    ];

    /// <summary>Sets the label with this UI ID to the player's text of the pair.</summary>
    public static void Caption(int id, string[] pair)
    {
        // A missing label is skipped silently. The language is picked at the time of the call, so
        // windows set their captions each time they are shown.
        if (UI_IDManager.FindInID<UiLabel>(id) is { } label) label.text = TwoLanguages.Pick(pair);
    }

    /// <summary>A picture that could not be written; {0} is the folder.</summary>
    public static readonly string[] NotWritten =
    [
        "사진을 저장하지 못했어요. 폴더에 쓸 수 없어요: {0}",
        "The picture could not be written. This folder does not take it: {0}",
    ];
}
