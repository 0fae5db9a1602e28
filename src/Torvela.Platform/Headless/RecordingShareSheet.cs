using Torvela.Platform.Seams;

namespace Torvela.Platform.Headless;

public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string File, string Subject, string Text)> Shared { get; } = new();

    public void Share(string filePath, string subject, string text) => Shared.Add((filePath, subject, text));
}
