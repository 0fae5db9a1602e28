namespace Torvela.App;

/// <summary>The deployment settings that the game's objects carry: server address, cipher key, store page, advert identifiers.</summary>
public sealed record GameConfig
{
    public string Server1 { get; init; } = "";
    public string tempkey { get; init; } = "";
    public string StorePage { get; init; } = "";
    public AdvertIdentifiers Adverts { get; init; } = new();

    /// <summary>A saved picture whose outfit the dressing room puts on when it opens; empty for none.</summary>
    public string OutfitFrom { get; init; } = "";

    /// <summary>Whether the tutorial opens with the dressing room at start.</summary>
    public TutorialAtStart Tutorial { get; init; } = TutorialAtStart.FirstStart;

    public override string ToString() => $"GameConfig {{ Server1 = {Server1}, StorePage = {StorePage} }}"; // never the key
}
