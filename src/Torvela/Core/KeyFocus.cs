using Torvela.Platform.Input;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Core;

/// <summary>
/// Where the keyboard's focus goes in this game: to the message on screen, else to the topmost
/// open window, else to the screen. On the town's street the arrows walk until Tab (or Enter)
/// enters its buttons, and Escape leaves them to walk again.
/// </summary>
public static class KeyFocus
{
    /// <summary>The sliced sprite drawn around the focused control.</summary>
    public const string RingSprite = "focus_ring";

    // Above every panel of the layout, so that the ring is never covered by what it marks.
    public const int RingSortingOrder = 10_000;

    public static void Attach(SceneWorld scene, UiFocus focus, EscapeKey escape)
    {
        focus.Scope = () => Scope(escape);
        focus.ArrowsMoveFocus = () => !(Scope(escape) is null && Main.m_TownWindow is { m_isVisible: true });

        var root = new GameObject("FocusRing");
        root.AddComponent<UiPanel>().sortingOrder = RingSortingOrder;
        var ring = new GameObject("Ring");
        var sprite = ring.AddComponent<UiSprite>();
        sprite.spriteName = RingSprite;
        sprite.type = SpriteType.Sliced;
        root.AddComponent<UiFocusRing>().ring = sprite;
        scene.Add(root);
        scene.Add(ring, root);
        ring.SetActive(false);
    }

    private static GameObject? Scope(EscapeKey escape)
    {
        var box = Main.m_MessageBoxManager;
        if (box is { isShow: true }) return box.m_MainPanel;
        return escape.Topmost()?.m_MainPanel;
    }
}
