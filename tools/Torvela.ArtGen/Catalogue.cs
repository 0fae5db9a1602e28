using Torvela.ArtGen.Content;

namespace Torvela.ArtGen;

/// <summary>Every atlas the game packages, and which pictures go into each.</summary>
public static class Catalogue
{
    public static IReadOnlyList<AtlasPlan> All(Wardrobe wardrobe, IReadOnlyList<CutLayer> cut)
    {
        var list = new List<AtlasPlan>
        {
            new("ui", [.. Skin.Sprites(), .. Markers.Sprites(), .. Icons.Sprites()]),
            new("tabs", [.. TabArt.Sprites(wardrobe, cut)]),
            new("jobs", [.. Jobs.Sprites()]),
            new("town", [.. Town.Sprites(), .. Lobby.Sprites()]),
            new("contest", [.. Contest.Sprites()]),
        };
        // Full-screen pictures are atlases of their own, so each loads only when it is shown.
        foreach (var s in Titles.Sprites(wardrobe).Concat(Backgrounds.Sprites()).Concat(Shops.Sprites()).Concat(Town.StreetSprites()))
            list.Add(new AtlasPlan(s.Name, [s]));
        // The help's pictures share one atlas, loaded together as the pages are turned.
        list.Add(new AtlasPlan("tutorial", [.. Tutorials.Sprites(wardrobe)]));
        // The costume parts and the item icons, by category: a category loads when it is worn or listed.
        list.AddRange(PartPictures.Atlases(wardrobe, cut));
        list.AddRange(PartPictures.IconAtlases(wardrobe, cut));
        return list;
    }
}
