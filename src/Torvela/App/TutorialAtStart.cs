namespace Torvela.App;

/// <summary>Whether the tutorial opens over the dressing room when the game starts.</summary>
public enum TutorialAtStart
{
    /// <summary>Once per player: the first start shows it, and the player's files remember it.</summary>
    FirstStart,

    /// <summary>Never at start (scripted runs, which expect the dressing room); the help button still opens it.</summary>
    Skip,

    /// <summary>At every start, seen or not.</summary>
    Always,
}
