namespace Torvela.Platform.Ui;

public enum GridArrangement
{
    /// <summary>Fills a row of <see cref="UiGrid.maxPerLine"/> cells, then the next row down.</summary>
    Horizontal,

    /// <summary>Fills a column downward, then the next column to the right.</summary>
    Vertical,
}

/// <summary>
/// Lays out its shown children in cells, in child order, starting at its own origin and going
/// right and down.
/// </summary>
public sealed class UiGrid : Scene.Component
{
    public GridArrangement arrangement { get; set; } = GridArrangement.Horizontal;
    public float cellWidth { get; set; } = 100;
    public float cellHeight { get; set; } = 100;

    /// <summary>Cells per row (or column); 0 means one unbroken line.</summary>
    public int maxPerLine { get; set; }

    public bool hideInactive { get; set; } = true;

    /// <summary>Set to lay the grid out again at the next frame.</summary>
    public bool repositionNow { get; set; }

    protected internal override void Start() => Reposition();

    protected internal override void Update()
    {
        if (!repositionNow) return;
        repositionNow = false;
        Reposition();
    }

    public void Reposition()
    {
        var i = 0;
        foreach (var child in gameObject.Children)
        {
            if (child.DestroyPending) continue;
            if (hideInactive && !child.activeSelf) continue;
            int col, row;
            if (maxPerLine <= 0)
            {
                col = arrangement == GridArrangement.Horizontal ? i : 0;
                row = arrangement == GridArrangement.Horizontal ? 0 : i;
            }
            else if (arrangement == GridArrangement.Horizontal)
            {
                col = i % maxPerLine;
                row = i / maxPerLine;
            }
            else
            {
                row = i % maxPerLine;
                col = i / maxPerLine;
            }
            var z = child.transform.localPosition.Z;
            child.transform.localPosition = new System.Numerics.Vector3(col * cellWidth, -row * cellHeight, z);
            i++;
        }
    }
}
