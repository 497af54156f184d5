/*
 * Checks that the evidence tray, the result screen and the dropped copies agree with what was
 * taken out of the car. The AutoPlayer plays a level on the real scene while a subscriber to
 * ItemTakenOut records kinds and copies, and that record is the yardstick for the rest. The other
 * tests check how a kind is read from an item name and that the content folder has matching
 * pictures and templates.
 */
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Hud;

/// <summary>The evidence tray and the result screen's goods line, on the real week scene played by the AutoPlayer.</summary>
public class EvidenceTrayTests
{
    [Theory]
    [InlineData(5, 1)]
    [InlineData(4, 3)]
    public void The_tray_and_the_result_list_hold_what_was_taken_out_and_no_copy_stays_in_sight(int seed, int level)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("levelNumber", level);
        var host = new HeadlessHost(seed, store, RealContent.Source());
        host.LoadScene(0);
        host.Engine.Add(new SceneObject("autoplayer")).AddComponent<AutoPlayer>();
        var taken = new List<string>();
        var copies = new List<SceneObject>();
        // Subscribed before any frame runs, so the record starts with the first item. An event may
        // carry no copy, so copies can be shorter than taken.
        host.Engine.Events.Subscribe<ItemTakenOut>(e =>
        {
            taken.Add(ContrabandKind.Of(e.Item).Id);
            if (e.Copy != null) copies.Add(e.Copy);
        });
        EvidenceTray? tray = null;
        ResultLedger? ledger = null;
        bool done = host.RunUntil(() =>
        {
            var cycle = host.Engine.FindFirst<CarCycle>();
            // The controller or its canvas may not be there yet, so each frame tries again until a
            // reference is found and then keeps it.
            tray ??= cycle?.canvas?.evidenceTray;
            ledger ??= cycle?.canvas?.resultLedger;
            // The ledger can be found while its screen is still hidden, so only its being active
            // marks the end of the level.
            return ledger != null && ledger.Object.ActiveInHierarchy;
        }, 200);

        Assert.True(done, "the result screen did not come");
        Assert.NotEmpty(taken);
        Assert.Equal(taken, tray!.Items.Select(k => k.Id));
        // Landed must match too, so no item may still be on its way to the tray when the results
        // show.
        Assert.Equal(taken.Count, tray.Landed);
        // A pistol and a bottle would make 1200 + 150 = 1350. Single throws for an id that All
        // does not hold.
        Assert.Equal(taken.Sum(id => ContrabandKind.All.Single(k => k.Id == id).StreetValue), tray.TotalValue);
        Assert.Equal(ResultLedger.GoodsText(taken.Count, tray.TotalValue), ledger!.goodsLine!.text);
        // every dropped copy has gone from sight: back in the pool, or left in the car without its look
        foreach (var copy in copies)
        {
            bool seen = copy.ActiveInHierarchy && copy.GetComponentsInChildren<MeshRenderer>().Any(r => r.Enabled && r.Object.ActiveInHierarchy);
            Assert.False(seen, $"{copy.Path} still shows in the car");
        }
        // the tray's pictures are what was taken out, in that order
        var slots = Enumerable.Range(0, tray.Transform.ChildCount).Select(i => tray.Transform.GetChild(i).Object.GetComponent<Image>()!.sprite);
        Assert.Equal(taken.Select(id => "hud_seized_" + id), slots);
    }

    /// <summary>
    /// A (Clone) suffix must not change the kind, and a name with no kind gives "unknown" with
    /// value 0.
    /// </summary>
    [Theory]
    [InlineData("kb_pistol", "pistol", 1200)]
    [InlineData("kb_cash(Clone)", "cash", 5000)]
    [InlineData("kb_bottle", "bottle", 150)]
    [InlineData("kb_spare_wheel", "unknown", 0)]
    public void A_kind_is_read_from_the_item_name(string name, string id, int value)
    {
        var kind = ContrabandKind.Of(name);
        Assert.Equal(id, kind.Id);
        Assert.Equal(value, kind.StreetValue);
    }

    [Fact]
    public void Every_kind_has_its_picture_and_every_drag_template_a_kind()
    {
        var pictures = Path.Combine(RealContentFolder(), "pictures");
        foreach (var kind in ContrabandKind.All.Append(ContrabandKind.Unknown))
        {
            Assert.True(File.Exists(Path.Combine(pictures, kind.Icon + ".png")), $"no picture {kind.Icon}");
        }
        var templates = Directory.GetFiles(Path.Combine(RealContentFolder(), "templates"), ContrabandKind.NamePrefix + "*.template.json");
        // Without this, a pattern that matched no file would let the loop pass without checking
        // anything.
        Assert.NotEmpty(templates);
        foreach (var file in templates)
        {
            // The ending has two parts, and removing only the extension would leave ".template" on
            // the name.
            var name = Path.GetFileName(file).Replace(".template.json", "");
            Assert.NotSame(ContrabandKind.Unknown, ContrabandKind.Of(name));
        }
    }

    private static string RealContentFolder()
    {
        // Needs Checkpoint.slnx in the folder of the test binaries or one above it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Checkpoint.slnx"))) dir = dir.Parent;
        return Path.Combine(dir.FullName, "content");
    }
}
