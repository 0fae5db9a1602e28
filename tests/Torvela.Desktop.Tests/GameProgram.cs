namespace Torvela.Desktop.Tests;

/// <summary>
/// The game the tests start as a process of its own: the published game that ./torvela runs when
/// ./test names it in TORVELA_TEST_GAME, else the build beside the tests.
/// </summary>
internal static class GameProgram
{
    public static string Dll => Environment.GetEnvironmentVariable("TORVELA_TEST_GAME") is { Length: > 0 } published
        ? published
        : Path.Combine(AppContext.BaseDirectory, "Torvela.Desktop.dll");
}
