namespace Torvela.Platform.Seams;

/// <summary>How a showing of the fallback network ended.</summary>
public enum PlacementResult
{
    Failed,
    Skipped,
    Finished,
}
