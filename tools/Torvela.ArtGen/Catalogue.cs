namespace Torvela.ArtGen;

/// <summary>Every atlas the game packages, and which pictures go into each.</summary>
public static class Catalogue
{
    public static IReadOnlyList<AtlasPlan> All()
    {
        var list = new List<AtlasPlan>
        {
            new("ui", [.. Skin.Sprites(), .. Markers.Sprites(), .. Icons.Sprites()]),
        };
        // Full-screen pictures are atlases of their own, so each loads only when it is shown.
        foreach (var s in Titles.Sprites().Concat(Backgrounds.Sprites()).Concat(Shops.Sprites()).Concat(Tutorials.Sprites()))
            list.Add(new AtlasPlan(s.Name, [s]));
        return list;
    }
}
