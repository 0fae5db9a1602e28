namespace Torvela.Platform.Ui;

public enum SpriteType
{
    Simple,

    /// <summary>Nine-sliced: the corners keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Shows <see cref="UiSprite.fillAmount"/> of the sprite, from the left.</summary>
    Filled,
}

/// <summary>A sprite from the packaged sprite atlases, by name.</summary>
public sealed class UiSprite : Widget
{
    private string _spriteName = "";

    public string spriteName
    {
        get => _spriteName;
        set => _spriteName = value ?? "";
    }

    public SpriteType type { get; set; } = SpriteType.Simple;
    public float fillAmount { get; set; } = 1f;

    /// <summary>For a filled sprite: fill from the bottom instead of from the left.</summary>
    public bool fillVertical { get; set; }

    public bool flipX { get; set; }

    /// <summary>Size of the sliced border in design units (0 uses the atlas's own).</summary>
    public float border { get; set; }
}
