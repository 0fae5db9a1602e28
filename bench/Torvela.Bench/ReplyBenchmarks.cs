using BenchmarkDotNet.Attributes;
using Torvela.Core;
using Torvela.Dressing;

namespace Torvela.Bench;

/// <summary>
/// Handling a reply of one record beside one of many, as a server that misbehaves might send:
/// the cost should grow with the records read, not with messages or list rebuilds per record.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 8)]
public class ReplyBenchmarks
{
    [Params(1, 10_000)]
    public int Records { get; set; }

    private string _delete = "", _save = "";

    [GlobalSetup]
    public void Setup()
    {
        BenchGame.Build();
        Main.m_SelectCharWindow.OpenWindow();
        Main.m_DeckListWindow.OpenWindow();
        var costume = string.Join(',', SelectCharWindow.DefaultCostume);
        _delete = string.Concat(Enumerable.Range(1, Records).Select(i => $"0`{i}&"));
        _save = string.Concat(Enumerable.Range(1, Records).Select(i => $"0`{i}`{costume}&"));
    }

    [Benchmark]
    public void DeleteReply()
    {
        Refill();
        Main.m_DeckListWindow.RES_deletecostume("1", _delete);
    }

    [Benchmark]
    public void SaveReply()
    {
        Main.m_UserData.m_DeckList.Clear();
        Main.m_MessageBoxManager.m_YesNoWindows.Clear();
        Main.m_SelectCharWindow.RES_savecostume("1", _save);
    }

    private static void Refill()
    {
        var decks = Main.m_UserData.m_DeckList;
        decks.Clear();
        for (var i = 1; i <= 60; i++) decks.Add(new DeckInfo { m_id = i });
    }
}
