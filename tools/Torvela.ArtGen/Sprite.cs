using SkiaSharp;

namespace Torvela.ArtGen;

/// <summary>Nine-slice borders in pixels of the picture.</summary>
public readonly record struct Slice(int Left, int Bottom, int Right, int Top)
{
    public static Slice All(int b) => new(b, b, b, b);
}

/// <summary>One picture to draw: its name in the atlas, its size, and the code that draws it.</summary>
public sealed record Sprite(string Name, int Width, int Height, Action<SKCanvas> Draw, Slice? Slice = null);

/// <summary>A group of sprites packed into one picture.</summary>
public sealed record AtlasPlan(string Name, IReadOnlyList<Sprite> Sprites);
