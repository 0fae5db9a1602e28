namespace Torvela.Platform.Seams;

/// <summary>The reward a rewarded video reports. The game server decides what is really paid.</summary>
public sealed record AdReward(string Type, double Amount);
