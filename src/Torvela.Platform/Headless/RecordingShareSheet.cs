using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

/// <summary>Records what was shared, opened and copied; like the desktop, it has no sheet of its own unless told.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public bool HasSheet { get; set; }
    public bool HasOpener { get; set; } = true;
    public bool HasClipboard { get; set; } = true;

    public List<(string File, string Subject, string Text)> Shared { get; } = new();
    public List<string> Opened { get; } = new();
    public List<string> Copied { get; } = new();

    public bool Share(string filePath, string subject, string text)
    {
        Shared.Add((filePath, subject, text));
        return HasSheet;
    }

    public bool Open(string path)
    {
        if (!HasOpener) return false;
        Opened.Add(path);
        return true;
    }

    public bool CopyToClipboard(string text)
    {
        if (!HasClipboard) return false;
        Copied.Add(text);
        return true;
    }
}
