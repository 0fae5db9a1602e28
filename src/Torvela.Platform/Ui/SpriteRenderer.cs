namespace Torvela.Platform.Ui;

/// <summary>
/// A sprite drawn at its own pixel size (times the object's scale), for the parts of a character.
/// Renderers draw by sorting layer, then <see cref="sortingOrder"/> (the scale panels share), then
/// depth: at equal order the one with the greater world z is further back.
/// </summary>
public sealed class SpriteRenderer : Scene.Component
{
    public string sprite { get; set; } = "";
    public Color4 color { get; set; } = Color4.White;
    public string sortingLayerName { get; set; } = "Default";
    public int sortingOrder { get; set; }
    public bool flipX { get; set; }
}
