namespace Torvela.Platform.Seams;

/// <summary>Hands a file with a subject and a text to the platform's share sheet.</summary>
public interface IShareSheet
{
    void Share(string filePath, string subject, string text);
}
