namespace Torvela.Protocol;

/// <summary>What a ban's time left is counted in; <see cref="Forever"/> has no count.</summary>
public enum BanUnit
{
    Minute,
    Hour,
    Day,
    Forever,
}
