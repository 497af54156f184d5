/*
 * Checks how levels are looked up and how the no-repeat draw behind them empties and refills.
 * Catalog() gives each test a catalog in its own headless host, so a test fixes its draws through
 * the seed. Positions below GetLevelCount read the easy table, while positions from the count
 * upwards draw through the catalog's Random pool, which the last test drives directly.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Flow;

public class LevelCatalogTests
{
    private static LevelCatalog Catalog(int seed = 1)
    {
        var host = new HeadlessHost(seed);
        return host.Engine.CreateObject("catalog").AddComponent<LevelCatalog>();
    }

    public static TheoryData<int, int, int[]> EasyTable => new()
    {
        { 1, 0, [1] }, { 2, 1, [2, 0] }, { 3, 3, [3, 4] }, { 4, 0, [5, 6] }, { 5, 4, [8, 7, 9] },
        { 6, 2, [4, 5, 6] }, { 7, 1, [1, 2, 0] }, { 8, 3, [8, 6] }, { 9, 0, [3, 7, 9] }, { 10, 2, [0, 1, 2] },
        { 11, 3, [3, 6, 5] }, { 12, 4, [2, 8, 4] }, { 13, 1, [1, 0] }, { 14, 2, [4, 3] }, { 15, 3, [2, 7, 9] },
    };

    [Theory]
    [MemberData(nameof(EasyTable))]
    public void Easy_level_records_match_the_table(int number, int carIndex, int[] checks)
    {
        // GetLevel takes a zero-based position while Number counts from one, so level 1 is read at
        // position 0.
        var level = Catalog().GetLevel(number - 1);
        Assert.Equal(number, level.Number);
        Assert.Equal(carIndex, level.CarIndex);
        Assert.Equal(checks, level.Checks);
    }

    [Fact]
    public void The_catalog_counts_the_easy_table_numbered_from_one()
    {
        var catalog = Catalog();
        Assert.Equal(catalog.easyLevels.Count, catalog.GetLevelCount());
        Assert.Equal(Enumerable.Range(1, catalog.easyLevels.Count), catalog.easyLevels.Select(l => l.Number));
    }

    [Fact]
    public void Levels_beyond_the_table_play_each_easy_level_once_before_any_repeats()
    {
        var catalog = Catalog(seed: 7);
        int count = catalog.GetLevelCount();
        var first = Enumerable.Range(0, count).Select(_ => catalog.GetLevel(count).Number).ToList();
        Assert.Equal(Enumerable.Range(1, count), first.Order());
        // The draw must also be out of table order. This rests on seed 7, since a shuffle can come
        // out ascending by chance.
        Assert.NotEqual(Enumerable.Range(1, count), first);

        // the next draw starts over with a full pool
        catalog.GetLevel(count + 25);
        // The first count draws emptied the pool, so this one refills it and takes one entry,
        // leaving count - 1.
        Assert.Equal(count - 1, catalog.Random.Available.Count);
    }

    [Fact]
    public void No_repeat_draw_refills_only_when_empty_and_rejects_positions_outside_the_count()
    {
        var pool = new NoRepeatRandom(new SeededRandom(3));
        pool.SetCount(3);
        Assert.Equal(-1, pool.GetAvailableAtId(5));
        Assert.Equal(-1, pool.GetAvailableAtId(-1));
        Assert.Equal([0, 1, 2], pool.Available);

        var three = new[] { pool.GetAvailable(), pool.GetAvailable(), pool.GetAvailable() };
        Assert.Equal([0, 1, 2], three.Order());
        Assert.Empty(pool.Available);
        pool.GetAvailable();
        Assert.Equal(2, pool.Available.Count);

        pool.Init();
        Assert.Equal(1, pool.GetAvailableAtId(1));
        Assert.Equal([0, 2], pool.Available);
        // fewer entries than the position asks for: a refill first
        pool.GetAvailableAtId(0);
        // Position 0 took value 0 from [0, 2] and left [2]. Position 2 needs three entries, so the
        // pool refills to [0, 1, 2] and gives 2.
        Assert.Equal(2, pool.GetAvailableAtId(2));
        Assert.Equal([0, 1], pool.Available);
    }
}
