namespace Torvela.Platform.Seams;

/// <summary>
/// Handing a picture on: the platform's own share sheet where it has one, and otherwise what the
/// game's share window needs from the desktop (its opener and its clipboard).
/// </summary>
public interface IShareSheet
{
    /// <summary>Shows the platform's share sheet with the file attached; false where the platform has none.</summary>
    bool Share(string filePath, string subject, string text);

    /// <summary>Opens a file or a folder with the desktop's opener; false when the desktop has none.</summary>
    bool Open(string path);

    /// <summary>Puts the text on the clipboard; false when there is no clipboard.</summary>
    bool CopyToClipboard(string text);
}
