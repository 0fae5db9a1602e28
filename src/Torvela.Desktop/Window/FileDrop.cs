using Raylib_cs;
using Torvela.Core;

namespace Torvela.Desktop.Window;

/// <summary>Files dropped on the window: a picture saved by the game puts its outfit on in the dressing room.</summary>
public static class FileDrop
{
    /// <summary>Hands this frame's dropped files to the game; the last one wins when several come at once.</summary>
    public static void Poll()
    {
        if (!Raylib.IsFileDropped()) return;
        var paths = Raylib.GetDroppedFiles();
        if (paths.Length > 0) Deliver(paths[^1]);
    }

    /// <summary>What a drop of this file does.</summary>
    public static void Deliver(string path) => Main.m_SelectCharWindow?.WearOutfitFromPicture(path);
}
