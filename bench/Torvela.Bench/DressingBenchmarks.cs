using BenchmarkDotNet.Attributes;
using Torvela.Core;
using Torvela.Data;
using Torvela.Dressing;
using Torvela.Platform.Scene;

namespace Torvela.Bench;

/// <summary>
/// The dressing room on the packaged tables, headless: rebuilding the item list of the largest
/// category, and trying one item on (and off again, so every call does the same work).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class DressingBenchmarks
{
    private SelectCharWindow _room = null!;
    private ItemTable _item = null!;
    private SceneWorld _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        var app = BenchGame.Build();
        _scene = app.Scene;
        foreach (var item in Main.m_GameTableManager.m_ITM) if (item is not null) item.m_isBuy = 1;
        _room = Main.m_SelectCharWindow;
        _room.OpenWindow();

        // The category with the most listed items, without its families so the whole of it is listed.
        var largest = Main.m_GameTableManager.m_CAT.Where(c => c is { m_isShow: not 0 })
            .MaxBy(c => Main.m_GameTableManager.m_ITM.Count(i => i is { m_isShow: not 0 } && i.Category == c!.m_CategoryIndex))!;
        _room.ClickItemTab(largest);
        _room.m_pCurSCA = null;
        _room.UpdateItemList();
        _item = Main.m_GameTableManager.m_ITM.First(i => i is { m_isShow: not 0 } && i.Category == largest.m_CategoryIndex && i.index != _room.m_iDefaultIndex[largest.m_Index])!;
        Console.WriteLine($"largest category: slot {largest.m_Index}, {_room.m_List2.m_SlotList.Count(s => s.m_isUse)} items listed");
    }

    [Benchmark]
    public void RebuildLargestItemList() => _room.UpdateItemList();

    [Benchmark]
    public void TryOnOneItem()
    {
        _room.ClickItem(_item);
        _room.ClickItem(_item);
        // Parts taken off go at the end of the frame, as in the game.
        _scene.Step(1 / 30f, new DateTime(2026, 12, 23));
    }
}
