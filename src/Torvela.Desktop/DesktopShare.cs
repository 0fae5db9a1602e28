using Torvela.Platform.Logging;
using Torvela.Platform.Seams;

namespace Torvela.Desktop;

/// <summary>
/// The desktop has no share sheet: sharing copies the picture to the player's Pictures folder
/// with a text file of its subject and text beside it, and says where.
/// </summary>
public sealed class DesktopShare(string picturesFolder, Logger log) : IShareSheet
{
    public void Share(string filePath, string subject, string text)
    {
        try
        {
            Directory.CreateDirectory(picturesFolder);
            var target = Path.Combine(picturesFolder, Path.GetFileName(filePath));
            File.Copy(filePath, target, overwrite: true);
            File.WriteAllText(Path.ChangeExtension(target, ".txt"), subject + "\n" + text + "\n");
            log.Info($"shared picture: {target}");
        }
        catch (Exception e)
        {
            log.Error($"cannot share {filePath}: {e.Message}");
        }
    }
}
