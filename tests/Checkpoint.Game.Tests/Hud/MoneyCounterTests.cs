/*
 * Tests the money counter's payout: fifty coins appear at a spawn point, scatter, rest, fly into
 * the icon and each add a share to the balance. Each test builds a Rig with just the parts the
 * counter needs, calls PlayMoney and steps the host frame by frame, reading progress from the
 * haptics log, the coins under the spawn point, the key-value store and the plate's width. The
 * rig's store can be handed to a second Rig, which then starts from the saved balance. Other cases
 * pin down rounding and plate width.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Hud;

public class MoneyCounterTests
{
    /// <summary>A canvas with the money plate (text and icon inside it), a coin spawn point in the middle and a week bar.</summary>
    private sealed class Rig
    {
        public Rig(IKeyValueStore? store = null, int level = 1, int fontSize = 40, float delaySpawn = 0f)
        {
            Store = store ?? new MemoryKeyValueStore();
            var services = new ServiceRegistry();
            services.Register<IHaptics>(Haptics);
            Host = new HeadlessHost(seed: 7, store: Store, services: services);

            var root = new SceneObject("HUD");
            root.AddComponent(new Canvas { referenceResolution = new Vector2(540, 960) });
            var plate = root.CreateChild("Money");
            // The width of 150 matters to the plate test below: less the 22 that "0" takes at font
            // size 40, it leaves the margin of 128.
            Plate = plate.AddComponent(new UiRect { anchorMin = new(0, 1), anchorMax = new(0, 1), pivot = new(0, 1), anchoredPosition = new(10, -10), sizeDelta = new(150, 60) }) as UiRect ?? throw new InvalidOperationException();
            var icon = plate.CreateChild("Icon");
            Icon = icon.AddComponent(new UiRect { anchorMin = new(0, 0.5f), anchorMax = new(0, 0.5f), anchoredPosition = new(30, 0), sizeDelta = new(48, 48) }) as UiRect ?? throw new InvalidOperationException();
            icon.AddComponent(new Image { sprite = "coin", raycastTarget = false });
            var textObj = plate.CreateChild("Text");
            textObj.AddComponent(new UiRect { anchorMin = new(0, 0.5f), anchorMax = new(0, 0.5f), pivot = new(0, 0.5f), anchoredPosition = new(60, 0), sizeDelta = new(40, 50) });
            Text = textObj.AddComponent(new Text { text = "0", fontSize = fontSize }) as Text ?? throw new InvalidOperationException();
            var spawn = root.CreateChild("Spawn");
            Spawn = spawn.AddComponent(new UiRect { sizeDelta = new(10, 10) }) as UiRect ?? throw new InvalidOperationException();
            var vibro = root.AddComponent(new Vibration { VibroOn = true }) as Vibration;
            Bar = root.CreateChild("WeekBar").AddComponent<WeekBar>();
            // Level 1 is an ordinary day; 3 and 8 are days on which the coins bring double.
            Bar.SetDay(level);
            Money = new MoneyCounter
            {
                moneyText = textObj,
                moneySpawn = Spawn,
                moneyIcon = Icon,
                delaySpawn = delaySpawn,
                vibro = vibro,
                weekbar = Bar,
            };
            plate.AddComponent(Money);
            Host.Engine.Add(root);
            // The first frame lets the counter load the stored balance and write it to the text,
            // which tests read straight after building the rig.
            Host.Frame();
        }

        public HeadlessHost Host { get; }
        public IKeyValueStore Store { get; }
        public RecordingHaptics Haptics { get; } = new();
        public UiRect Plate { get; }
        public UiRect Icon { get; }
        public UiRect Spawn { get; }
        public Text Text { get; }
        public WeekBar Bar { get; }
        public MoneyCounter Money { get; }
        public double Time => Host.Engine.Clock.Time;
        /// <summary>
        /// Coins are children of the spawn point even after they have moved away from it.
        /// </summary>
        public int CoinsOut => Spawn.Transform.ChildCount;
        /// <summary>
        /// PlayMoney gives one "light" and each landing another, so landed coins are this count
        /// less the number of payouts started.
        /// </summary>
        public int Lights => Haptics.Calls.Count(c => c == "light");
    }

    /// <summary>
    /// A coin's share is a fiftieth of the payout, doubled on a money day, with the fraction
    /// dropped at the end: 120 / 50 = 2.4 gives 2 and 30 / 50 = 0.6 gives 0, but 30 * 2 / 50 = 1.2
    /// gives 1. Dropping the fraction before doubling would make that last one 0.
    /// </summary>
    [Theory]
    [InlineData(200, 1, 4)]
    [InlineData(200, 3, 8)]
    [InlineData(120, 1, 2)]
    [InlineData(30, 1, 0)]
    [InlineData(30, 8, 1)]
    public void Fifty_coins_scatter_pause_and_land_each_adding_its_share_and_saving_the_balance(int count, int level, int perCoin)
    {
        var rig = new Rig(level: level);
        double start = rig.Time;
        rig.Money.PlayMoney(count);
        Assert.Equal(["light"], rig.Haptics.Calls);
        Assert.True(rig.Money.MoneyMove > 0);

        var spawnAt = rig.Spawn.Transform.Position;
        double firstLanding = -1;
        // One "light" for the start and fifty for the landings.
        while (rig.Lights < 51)
        {
            Assert.True(rig.Time - start < 5, "the payout takes too long");
            Assert.True(rig.Money.MoneyMove > 0);
            rig.Host.Frame();
            int landed = rig.Lights - 1;
            if (landed > 0 && firstLanding < 0) firstLanding = rig.Time - start;
            float balance = perCoin * landed;
            Assert.Equal(balance, rig.Money.Balance);
            // Nothing is stored before the first landing, hence -1. After it the balance is
            // written even when the share is 0, so the key then holds 0.
            Assert.Equal(landed > 0 ? balance : -1, rig.Store.GetFloat("money", -1));
            Assert.Equal(balance.ToString("0"), rig.Text.text);

            // Half a frame either way at 60 frames a second, so the check runs on the frame
            // nearest to 1.9 seconds, after the scatter and before the first landing.
            if (Math.Abs(rig.Time - start - 1.9) < 0.5 / 60)
            {
                // every coin is out, resting at its own scatter point within a hundred units of the spawn
                Assert.Equal(0, landed);
                Assert.Equal(50, rig.CoinsOut);
                var spots = Enumerable.Range(0, 50).Select(i => rig.Spawn.Transform.GetChild(i).Position).ToList();
                Assert.All(spots, p => Assert.InRange(Vector2.Distance(new(p.X, p.Y), new(spawnAt.X, spawnAt.Y)), 0f, 99.01f));
                // Asks for more than 40 different spots, not 50, so a few coins may share a place
                // by chance.
                Assert.True(spots.Distinct().Count() > 40);
            }
        }
        Assert.InRange(firstLanding, 2.0, 2.6);
        Assert.Equal(0, rig.Money.MoneyMove);
        Assert.Equal(perCoin * 50, rig.Money.Balance);
        // The last coin's object goes one frame after its landing has been counted.
        rig.Host.Frame();
        Assert.Equal(0, rig.CoinsOut);
    }

    [Fact]
    public void A_coin_scatters_at_most_1000_and_flies_at_most_2500_units_a_second_into_the_icon()
    {
        var rig = new Rig(delaySpawn: 0.05f);
        rig.Money.PlayMoney(100);
        rig.Host.Frame();
        var coin = rig.Spawn.Transform.GetChild(0);
        var path = new List<Vector3> { coin.Position };
        while (!coin.Object.IsDestroyed)
        {
            Assert.True(rig.Time < 5, "the coin never lands");
            rig.Host.Frame();
            // A destroyed coin's position is not read, so the path ends with its last frame in
            // flight.
            if (!coin.Object.IsDestroyed) path.Add(coin.Position);
        }
        Assert.True(rig.Lights >= 2);
        // Pairs each position with the next one, which gives the distance covered in each frame.
        var steps = path.Zip(path.Skip(1), Vector3.Distance).ToList();
        Assert.All(steps, d => Assert.InRange(d, 0f, 2500f / 60f + 0.01f));
        // The first frame without movement is the rest at the scatter point; the steps before it
        // are the scatter, held to 1000 / 60, about 16.7 units a frame, against about 41.7 for the
        // flight.
        int resting = steps.IndexOf(0f);
        Assert.All(steps.Take(resting), d => Assert.InRange(d, 0f, 1000f / 60f + 0.01f));
        // the last frame in flight was within one step of the icon
        Assert.InRange(Vector3.Distance(path[^1], rig.Icon.Transform.Position), 0.005f, 2500f / 60f);

        // fifty coins a twentieth of a second apart: the spawn sequence still counts after the first landings
        Assert.True(rig.Host.RunUntil(() => rig.Money.MoneyMove == 0, 10));
        Assert.Equal(51, rig.Lights);
        Assert.Equal(100f, rig.Money.Balance);
    }

    [Fact]
    public void Overlapping_payouts_each_pay_their_own_share_and_the_count_ends_at_zero_once()
    {
        // At a hundredth of a second apart, fifty coins take about half a second to appear, so the
        // payout started at 0.3 overlaps the first while it is still spawning.
        var rig = new Rig(delaySpawn: 0.01f);
        rig.Money.PlayMoney(200);
        rig.Host.Step(0.3);
        rig.Money.PlayMoney(100);
        var zeroAt = new List<double>();
        while (rig.Lights < 2 + 100)
        {
            Assert.True(rig.Time < 6, "the payouts take too long");
            rig.Host.Frame();
            // The loop stops with the last landing, so a single entry means the count did not
            // touch zero between the two payouts.
            if (rig.Money.MoneyMove == 0) zeroAt.Add(rig.Time);
        }
        Assert.Single(zeroAt);
        Assert.Equal(50 * 4 + 50 * 2, rig.Money.Balance);
        Assert.Equal(300f, rig.Store.GetFloat("money"));
    }

    [Fact]
    public void Quitting_during_a_payout_keeps_what_the_landed_coins_added()
    {
        var rig = new Rig();
        rig.Money.PlayMoney(200);
        Assert.True(rig.Host.RunUntil(() => rig.Lights >= 26, 5));
        float landed = rig.Money.Balance;
        // At 4 a coin, this range means that at least one coin has landed and at least one is
        // still out.
        Assert.InRange(landed, 4f, 196f);

        // A new rig on the same store plays the next start of the game; the first payout is left
        // unfinished.
        var next = new Rig(rig.Store);
        Assert.Equal(landed, next.Money.Balance);
        Assert.Equal(landed.ToString("0"), next.Text.text);
    }

    [Theory]
    [InlineData(null, "0", "4")]
    [InlineData(2.5f, "2", "6")]
    [InlineData(3.5f, "4", "8")]
    [InlineData(1234.4f, "1234", "1238")]
    public void The_balance_shows_rounded_half_to_even_and_grows_by_whole_numbers(float? stored, string shown, string afterOneCoin)
    {
        var store = new MemoryKeyValueStore();
        // With null the key stays absent, which must read as a balance of 0.
        if (stored is float s) store.SetFloat("money", s);
        var rig = new Rig(store);
        Assert.Equal(shown, rig.Text.text);

        rig.Money.PlayMoney(200);
        // Two "light" calls are the start and the first landing, which adds 200 / 50 = 4.
        Assert.True(rig.Host.RunUntil(() => rig.Lights == 2, 5));
        Assert.Equal(afterOneCoin, rig.Text.text);
    }

    /// <summary>
    /// The text width and margin are added, divided by 25, rounded and multiplied back. 312.5 / 25
    /// = 12.5 goes to the even 12, giving 300, while 337.5 / 25 = 13.5 goes to 14, giving 350. With
    /// a margin, 112.4 / 25 is just under 4.5 and gives 100, and 112.6 is just over and gives 125.
    /// </summary>
    [Theory]
    [InlineData(312.5f, 0f, 300f)]
    [InlineData(337.5f, 0f, 350f)]
    [InlineData(262.5f, 0f, 250f)]
    [InlineData(287.5f, 0f, 300f)]
    [InlineData(100f, 12.4f, 100f)]
    [InlineData(100f, 12.6f, 125f)]
    [InlineData(22f, 128f, 150f)]
    [InlineData(0f, 0f, 0f)]
    public void Plate_widths_snap_to_steps_of_25_with_halves_to_even(float textWidth, float margin, float plate)
    {
        Assert.Equal(plate, MoneyCounter.SnappedWidth(textWidth, margin));
    }

    [Fact]
    public void The_plate_fits_the_loaded_balance_at_once_and_glides_over_a_second_on_later_changes()
    {
        var store = new MemoryKeyValueStore();
        // One coin of 4 takes this to 10000000, so the first landing adds a digit and forces a
        // wider plate.
        store.SetFloat("money", 9999996f);
        var rig = new Rig(store, fontSize: 40);
        // the margin is measured against the scene's "0": 150 - 22 = 128
        float Snap(string shown) => MoneyCounter.SnappedWidth(shown.Length * 40 * 0.55f, 128f);
        float seven = Snap("9999996"), eight = Snap("10000000");
        Assert.Equal(275f, seven);
        Assert.Equal(300f, eight);

        rig.Host.Frame();
        Assert.Equal(seven, rig.Plate.Size.X);
        Assert.Equal(60f, rig.Plate.Size.Y);
        Assert.Equal(7 * 22f, rig.Text.Rect!.Size.X);

        rig.Money.PlayMoney(200);
        Assert.True(rig.Host.RunUntil(() => rig.Lights == 2, 5));
        Assert.Equal("10000000", rig.Text.text);
        double changed = rig.Time;
        rig.Host.Step(0.5);
        // Halfway through, the width must be well clear of both ends, which tells a glide from a
        // jump.
        Assert.InRange(rig.Plate.Size.X, seven + 10f, eight - 10f);
        // The small allowance keeps rounding in the summed frame times from costing one more
        // frame.
        rig.Host.RunUntil(() => rig.Time >= changed + 1.0 - 1e-4, 2);
        Assert.Equal(eight, rig.Plate.Size.X);
        // The flag drops on the frame after the plate has reached its final width.
        rig.Host.Frame();
        Assert.False(rig.Money.sizeMove);

        // more coins, the same number of digits: the plate stays
        rig.Host.Step(0.5);
        Assert.True(rig.Lights > 3);
        Assert.Equal(eight, rig.Plate.Size.X);
        Assert.False(rig.Money.sizeMove);
    }
}
