namespace Torvela.Platform.Scene;

/// <summary>
/// Marks a subtree whose sprite renderers, or else whose widgets, a windowed renderer may draw
/// once into a picture and reuse while the subtree moves as a whole. Whoever changes the look under
/// it (parts added or removed, a part's sprite, colour, order or place under the root, a label's
/// text) calls <see cref="Changed"/>.
/// Without a window it does nothing.
/// </summary>
public sealed class RenderCache : Component
{
    /// <summary>Goes up by one at each change of look; a picture drawn at an older version is stale.</summary>
    public int version { get; private set; }

    public void Changed() => version++;

    /// <summary>Marks the look of <paramref name="root"/> changed, giving it a marker first if it has none.</summary>
    public static void ChangedOn(GameObject root) => (root.GetComponent<RenderCache>() ?? root.AddComponent<RenderCache>()).Changed();
}
