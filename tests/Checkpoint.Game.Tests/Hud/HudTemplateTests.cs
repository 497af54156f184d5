/*
 * Tests the "hud" template from the repository content as a player meets it: its wiring, captions,
 * payouts and layout. The HudTemplateTests constructor loads the template into a headless host and
 * gives it a car cycle; the tests then find parts by path, tap them through scripted input and run
 * frames before looking at the result. The window size test builds a second host, because screen
 * size and stored balance must be set before the HUD is created. ChecklistRowTests reads the same
 * template without instantiating it and compares its rows with the CarCheck table.
 */
using Checkpoint.Game.Tests.Ads;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Hud;

/// <summary>The shipped HUD template, loaded through the scene loader and pressed through the pointer.</summary>
public class HudTemplateTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host, the HUD and the
    /// recorded haptics are not shared between cases.
    /// </summary>
    private readonly HeadlessHost host;
    private readonly RecordingHaptics haptics = new();
    private readonly HudCanvas hud;

    public HudTemplateTests()
    {
        var services = new ServiceRegistry();
        // The services are registered before the host is built, so they are already there when the
        // HUD's components come to life.
        services.Register<IHaptics>(haptics);
        services.Register<IPictureInfo>(new PngPictureInfo(Path.Combine(RepositoryContent.Folder, "pictures")));
        host = new HeadlessHost(seed: 3, services: services);
        var source = JsonSceneSource.ForChecks(RepositoryContent.Folder, typeof(HudCanvas).Assembly);
        hud = host.Engine.Instantiate(source.LoadTemplate("hud")).GetComponent<HudCanvas>()!;
        hud.Game = new CarCycle();
        host.Frames(2);
    }

    /// <summary>
    /// The path is relative to the HUD's own transform, with a slash between levels, as in
    /// "WeekBar/MoneyDay".
    /// </summary>
    private SceneObject Part(string path) => hud.Transform.Find(path)!.Object;

    private void Tap(SceneObject target)
    {
        // Min is the lower left corner, so adding half the size gives the middle whatever the
        // pivot. The rectangle is read at the moment of the tap, which matters for parts that
        // move, and the frames afterwards let the tap take effect.
        var (min, size) = target.GetComponent<UiRect>()!.ScreenRect;
        host.Engine.Input.Script.Tap(min + size * 0.5f);
        host.Frames(3);
    }

    [Fact]
    public void The_settings_button_turns_the_panel_open_and_its_toggles_swap_pictures_and_are_stored()
    {
        var canvas = hud.GetComponent<Canvas>()!;
        Assert.Equal(new Vector2(540, 960), canvas.referenceResolution);
        var panel = hud.menu!.openMenuBG!;
        // shut, the panel lies a quarter turn off the screen: a tap where its toggle shows when open does nothing
        Assert.InRange(MathUtil.Angle(panel.Transform.LocalRotation, Quaternion.Identity), 89.9f, 90.1f);
        // the vibration toggle's middle when the panel is open: 40 in from the left, halfway down the 70 high panel
        var openToggleAt = new Vector2(40, 960 - 128 - 35);
        host.Engine.Input.Script.Tap(openToggleAt);
        host.Frames(3);
        Assert.True(hud.menu.vibroOn);

        Tap(Part("Menu"));
        // A little over a second, so that the panel's turn has finished before its angle is
        // measured.
        host.Step(1.1);
        Assert.True(MathUtil.Angle(panel.Transform.LocalRotation, Quaternion.Identity) < 0.01f);
        Assert.Equal(["vibrate:30"], haptics.Calls);

        var vibro = hud.menu.vibroImage!;
        Assert.Equal("hud_vibro_on", vibro.sprite);
        // Proves that the earlier tap was aimed at the toggle's real place; otherwise "nothing
        // happened" could simply have been a miss.
        Assert.True(vibro.Rect!.Contains(openToggleAt));
        Tap(vibro.Object);
        Assert.Equal("hud_vibro_off", vibro.sprite);
        Assert.Equal(new Vector2(64, 64), vibro.Rect!.Size);
        Tap(hud.menu.soundImage!.Object);
        Assert.Equal("hud_sound_off", hud.menu.soundImage.sprite);
        // The default of -1 tells a stored 0 from a key that was not written at all.
        Assert.Equal(0, host.Engine.Store.GetInt("vibroOn", -1));
        Assert.Equal(0, host.Engine.Store.GetInt("soundOn", -1));
        Assert.False(hud.menu.GetSound());

        Tap(Part("Menu"));
        host.Step(1.1);
        Assert.True(MathUtil.Angle(panel.Transform.LocalRotation, Quaternion.Identity) > 89.9f);
        // Vibration was switched off above, so closing the panel adds nothing to the one call made
        // on opening.
        Assert.Equal(["vibrate:30"], haptics.Calls);
    }

    [Theory]
    [InlineData(1, "Claim 100", "x2 bonus 200")]
    [InlineData(3, "Claim 200", "x2 bonus 400")]
    [InlineData(8, "Claim 200", "x2 bonus 400")]
    [InlineData(9, "Claim 100", "x2 bonus 200")]
    public void The_result_buttons_say_what_they_pay_on_the_day_played(int level, string plain, string doubled)
    {
        // The day is set before the captions are written, because the amounts depend on it: levels
        // 3 and 8 are double days, 1 and 9 are not.
        hud.weekBar!.SetDay(level);
        hud.ShowPayouts();
        // The repeated call must leave the captions as they are; doubling the shown amount again
        // would turn "Claim 200" into "Claim 400".
        hud.ShowPayouts();
        Assert.Equal(plain, hud.moneyText!.text);
        Assert.Equal(doubled, hud.money2xText!.text);

        // what the captions promise is what the coins bring
        hud.moneyButton!.SetActive(true);
        Tap(hud.moneyButton);
        host.Step(10);
        // The last word of the caption is the amount: "Claim 200" splits into "Claim" and "200",
        // and the balance must have grown from zero to 200.
        Assert.Equal(float.Parse(plain.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture), hud.money!.Balance);
    }

    [Fact]
    public void The_week_bar_marks_its_money_day_under_that_days_marker()
    {
        var bar = hud.weekBar!;
        // Tries each level of one week and keeps those that pay double. Levels count from 1 and
        // the markers in days from 0, so level 3 becomes index 2. IsMoneyDay answers for the last
        // SetDay, so the two calls belong together.
        var moneyDays = Enumerable.Range(1, WeekBar.WeekLength).Where(level =>
        {
            bar.SetDay(level);
            return bar.IsMoneyDay();
        }).Select(level => level - 1).ToList();
        // Fails unless there is exactly one such day, and hands back its index.
        var day = Assert.Single(moneyDays);
        var mark = Part("WeekBar/MoneyDay").GetComponent<UiRect>()!.ScreenRect;
        var marker = bar.days[day].GetComponent<UiRect>()!.ScreenRect;
        // Compares the horizontal middles, so the mark and the marker may differ in width.
        Assert.Equal(marker.Min.X + marker.Size.X / 2, mark.Min.X + mark.Size.X / 2, 0.5);
        // below the marker, inside the bar
        Assert.True(mark.Min.Y + mark.Size.Y <= marker.Min.Y + 0.5f, $"mark {mark}, marker {marker}");
        var barRect = bar.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(mark.Min.Y >= barRect.Min.Y, $"mark {mark}, bar {barRect}");
        Assert.Contains("x2", Part("WeekBar/MoneyDay/Caption").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_plain_money_button_pays_a_hundred_in_coins_that_fly_into_the_icon_and_the_plate_follows()
    {
        var bonus = hud.money2XButton!;
        Assert.False(bonus.ActiveSelf);
        Assert.False(bonus.GetComponent<Button>()!.interactable);
        foreach (var shown in new[] { hud.winImage!, bonus, hud.money2XImage!, hud.moneyButton! }) shown.SetActive(true);
        var plate = hud.money!.GetComponent<UiRect>()!;
        float plateAtZero = plate.Size.X;
        Assert.Equal(0f, plateAtZero % 25f);

        // the double bonus cannot be pressed before an advertisement is reported
        Tap(bonus);
        Assert.True(bonus.ActiveSelf);

        var plain = hud.moneyButton!;
        Tap(plain);
        Assert.True(hud.Game!.Play);
        Assert.False(plain.ActiveSelf);
        Assert.False(bonus.ActiveSelf);
        Assert.True(hud.money.MoneyMove > 0);
        var spawn = Part("MoneySpawn").Transform;
        // Catches the payout midway, while at least 20 of its coins exist under the spawn point,
        // so that their picture can be checked.
        Assert.True(host.RunUntil(() => spawn.ChildCount >= 20, 2));
        Assert.All(Enumerable.Range(0, spawn.ChildCount), i => Assert.Equal("hud_coin", spawn.GetChild(i).Object.GetComponent<Image>()!.sprite));

        Assert.True(host.RunUntil(() => hud.money.MoneyMove == 0, 4));
        // Lets the plate's one second glide end and the landed coins disappear before both are
        // checked.
        host.Step(1.1);
        Assert.Equal(0, spawn.ChildCount);
        Assert.Equal("100", hud.money!.text!.text);
        Assert.Equal(100f, host.Engine.Store.GetFloat("money"));
        Assert.Equal(0f, plate.Size.X % 25f);
        Assert.True(plate.Size.X > plateAtZero);
        // Fifty landings give one "light" each; the other two come from the press, one from
        // letting the cycle go on and one from starting the payout.
        Assert.Equal(2 + 50, haptics.Calls.Count(c => c == "light"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 700)]
    [InlineData(400, 960)]
    [InlineData(800, 1000)]
    [InlineData(1920, 1080)]
    public void The_result_screen_and_the_top_row_stay_on_the_screen_without_overlapping_at_any_window_size(int width, int height)
    {
        // Shares the services but not the constructor's host, so that size and balance can be set
        // before the template is instantiated.
        var screenHost = new HeadlessHost(seed: 3, services: host.Engine.Services);
        screenHost.Engine.Screen.Width = width;
        screenHost.Engine.Screen.Height = height;
        // a six-digit balance widens the money plate toward the level buttons
        screenHost.Engine.Store.SetFloat("money", 999999f);
        var source = JsonSceneSource.ForChecks(RepositoryContent.Folder, typeof(HudCanvas).Assembly);
        var screen = screenHost.Engine.Instantiate(source.LoadTemplate("hud")).GetComponent<HudCanvas>()!;
        foreach (var shown in new[] { screen.winImage!, screen.weekBar!.Object, screen.money2XButton!, screen.money2XImage!, screen.moneyButton! })
        {
            shown.SetActive(true);
        }
        screenHost.Frames(3);
        Assert.Equal("999999", screen.money!.text!.text);

        (string Name, Vector2 Min, Vector2 Max) Box(string path)
        {
            var (min, size) = screen.Transform.Find(path)!.Object.GetComponent<UiRect>()!.ScreenRect;
            return (path, min, min + size);
        }
        // The caption is a child of the win picture yet sits in the same group, so it too has to
        // lie outside its parent's rectangle.
        var result = new[] { "WinImage", "WinImage/Caption", "WeekBar", "Money2XButton", "MoneyButton" }.Select(Box).ToList();
        var top = new[] { "Money", "Menu", "RestartButton", "NextLevelButton", "PrevLevelButton" }.Select(Box).ToList();
        foreach (var (name, min, max) in result.Concat(top))
        {
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= width && max.Y <= height, $"{name} at {min} .. {max} leaves the {width}x{height} screen");
        }
        foreach (var group in new[] { result, top })
        {
            for (int i = 0; i < group.Count; i++)
            {
                // Starting at i + 1 compares each pair once and no box with itself.
                for (int j = i + 1; j < group.Count; j++)
                {
                    var (a, b) = (group[i], group[j]);
                    // Two boxes are apart when they are separated on at least one axis. Touching
                    // edges count as apart: one ending at x = 100 and one starting at x = 100
                    // pass.
                    bool apart = a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y;
                    Assert.True(apart, $"{a.Name} overlaps {b.Name} at {width}x{height}");
                }
            }
        }
        // the result screen keeps clear of the top row
        float topRowBottom = top.Min(t => t.Min.Y);
        Assert.True(result.Max(r => r.Max.Y) <= topRowBottom, $"the win picture reaches into the top row at {width}x{height}");
    }
}

/// <summary>The checklist rows of the shipped HUD against the table of checks.</summary>
public class ChecklistRowTests
{
    [Fact]
    public void The_hud_has_one_row_per_check_in_number_order_and_each_row_shows_its_checks_icon()
    {
        var source = JsonSceneSource.ForChecks(RepositoryContent.Folder, typeof(HudCanvas).Assembly);
        // Single also fails if the template holds no Checklist or more than one.
        var rows = source.LoadTemplate("hud").Root.GetComponentsInChildren<Checklist>(includeInactive: true).Single().checkPrefabs;

        // Compares length and order as well as names, so from here on index n means the same check
        // in both lists.
        Assert.Equal(CarCheck.All.Select(c => c.RowTemplate), rows.Select(r => r.Name));
        for (int n = 0; n < CarCheck.All.Count; n++)
        {
            Assert.Equal(n, CarCheck.All[n].Number);
            var pictures = rows[n].Root.GetComponentsInChildren<Image>(includeInactive: true).Select(i => i.sprite);
            // A row may hold other pictures besides the icon, so the icon just has to be among
            // them.
            Assert.Contains(CarCheck.All[n].Icon, pictures);
            // the names the table gives are the car's own members
            Assert.NotNull(typeof(Car).GetField(CarCheck.All[n].PlacesField));
            Assert.NotNull(typeof(Car).GetField(CarCheck.All[n].ContrabandField));
            Assert.NotNull(typeof(InspectionCounters).GetProperty(CarCheck.All[n].FlagName));
        }
    }
}
