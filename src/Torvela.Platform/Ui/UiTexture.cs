using Torvela.Platform.Seams;

namespace Torvela.Platform.Ui;

/// <summary>
/// A picture drawn in a rectangle: either one made at run time (<see cref="mainTexture"/>), or a
/// packaged image by name (<see cref="textureName"/>).
/// </summary>
public sealed class UiTexture : Widget
{
    public Picture? mainTexture { get; set; }
    public string textureName { get; set; } = "";
}
