using Checkpoint.Game.Tests.Ads;
using Checkpoint.Game.Tests.Cars;
using Checkpoint.Game.Tests.Content;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Hud;

/// <summary>What a player hears, through the recording output with the shipped sound files and the real week scenes.</summary>
public class GameSoundTests
{
    private static SoundBank Bank() => SoundBank.FromContent(Path.Combine(RepositoryContentTests.FindRepository(), "content"), _ => { });

    private static HeadlessHost Start(MemoryKeyValueStore store, RecordingAudio audio, int seed = 1, bool papers = false)
    {
        var registry = new ServiceRegistry();
        registry.Register<IAudio>(audio);
        // short advertisements, so that the double bonus pays its coins
        registry.Register<IAdNetwork>(new OnScreenAdNetwork(rewardedSeconds: 1f, interstitialSeconds: 1f));
        registry.Register(new ServiceSettings().Set(ServiceSettings.MaxSdkKey, "k"));
        var host = new HeadlessHost(seed, store, RealContent.Source(), services: registry);
        host.LoadScene(0);
        host.Engine.Add(new SceneObject("autoplayer")).AddComponent(new AutoPlayer { playPapers = papers });
        return host;
    }

    /// <summary>The AutoPlayer plays level 1 until the next car sets off.</summary>
    private static RecordingAudio PlayLevelOne(MemoryKeyValueStore store)
    {
        var audio = new RecordingAudio(Bank());
        var host = Start(store, audio);
        int won = RunCounters.Of(host.Engine).LevelsWon;
        Assert.True(host.RunUntil(() => RunCounters.Of(host.Engine).LevelsWon > won, 600), "level 1 was not won");
        var game = host.Engine.FindFirst<CarCycle>()!;
        var firstCar = game.car;
        Assert.True(host.RunUntil(() => game.car != firstCar, 120), "no next car after level 1");
        host.Step(1);
        return audio;
    }

    [Fact]
    public void A_whole_level_sounds_in_the_order_it_is_played_and_the_coins_climb_to_an_octave()
    {
        var audio = PlayLevelOne(new MemoryKeyValueStore());

        // runs of one sound (the fifty coins) count once
        var heard = new List<string>();
        foreach (var e in audio.Events.Where(e => e.Kind is AudioEventKind.Play or AudioEventKind.Loop))
            if (heard.Count == 0 || heard[^1] != e.Sound) heard.Add(e.Sound);
        Assert.Equal(
            [
                "ambient_summer",
                "car_arrive",           // the car, and in the same frame the police car: one voice
                "car_brake",
                // the windows' items, dragged out; each lands in the tray as the next one shows
                "item_reveal", "item_found", "item_reveal", "tray_drop", "item_found", "tray_drop",
                "lid_open", "item_reveal", "item_found", "tray_drop", "lid_close",       // the arm rest
                "lid_open", "item_reveal", "item_found", "tray_drop", "lid_close",       // a peak
                "slide_open", "item_reveal", "item_found", "tray_drop", "slide_close",   // the compartment
                "result_win",
                "click",                // the double bonus
                "ad_open", "ad_close",  // its advertisement
                "coin",
                "car_arrive",           // the next car
            ],
            heard);

        var coins = audio.Played.Where(e => e.Sound == "coin").ToList();
        Assert.InRange(coins.Count, 10, MoneyCounter.CoinCount);
        Assert.Equal(coins.Count, coins.Select(c => c.Frame).Distinct().Count());
        Assert.Equal(1f, coins[0].Pitch);
        Assert.Equal(GameSounds.MaxCoinPitch, coins[^1].Pitch, 3);
        for (int i = 1; i < coins.Count; i++)
        {
            float step = coins[i].Pitch / coins[i - 1].Pitch;
            Assert.True(step is > 0.999f and < 1.12f, $"coin {i}: pitch {coins[i - 1].Pitch:0.000} to {coins[i].Pitch:0.000}");
        }
        Assert.Equal([1f, MathF.Pow(2f, 1f / 12f), 2f], new[] { GameSounds.CoinPitch(0), GameSounds.CoinPitch(GameSounds.CoinsPerStep), GameSounds.CoinPitch(500) });
        Assert.Empty(audio.Unknown);
    }

    [Fact]
    public void The_three_weeks_of_easy_levels_sound_every_part_the_player_opens_and_each_week_has_its_ambience()
    {
        var audio = new RecordingAudio(Bank());
        var host = Start(new MemoryKeyValueStore(), audio, papers: true);
        Assert.True(host.RunUntil(() => RunCounters.Of(host.Engine).LevelsWon >= 15, 3000), $"{RunCounters.Of(host.Engine).LevelsWon} levels won");

        // the car's own doors never swing in the checks (their items come out through the panel); a drag let go
        // short and the gate are not what the AutoPlayer does, and a stamp on the papers sounds its imprint
        var heard = audio.Played.Select(e => e.Sound).ToHashSet();
        var expected = Enum.GetValues<Sfx>().Except([Sfx.Stamp, Sfx.SnapBack, Sfx.Gate]).Select(GameSounds.FileOf);
        Assert.Equal("", string.Join(", ", expected.Where(f => !heard.Contains(f))));
        Assert.Equal(
            [
                (AudioEventKind.Loop, "ambient_summer"), (AudioEventKind.StopLoop, "ambient_summer"),
                (AudioEventKind.Loop, "ambient_autumn"), (AudioEventKind.StopLoop, "ambient_autumn"),
                (AudioEventKind.Loop, "ambient_winter"),
            ],
            audio.Events.Where(e => e.Kind != AudioEventKind.Play).Select(e => (e.Kind, e.Sound)));
        Assert.Empty(audio.Unknown);
    }

    [Fact]
    public void With_the_sound_toggle_off_nothing_is_heard_and_the_choice_holds_after_a_restart()
    {
        var store = new MemoryKeyValueStore();
        var audio = new RecordingAudio(Bank());
        var host = Start(store, audio);
        host.Step(1);
        var menu = host.Engine.FindFirst<SettingsMenu>()!;
        menu.SoundClick();
        Assert.Equal(0, store.GetInt(SettingsMenu.SoundKey, -1));
        Assert.True(audio.Muted);
        int before = audio.Played.Count();
        host.Step(20);
        Assert.Equal(before, audio.Played.Count());

        // a new run with the same store: muted from its first frame, through a whole level
        var restarted = PlayLevelOne(store);
        Assert.True(restarted.Muted);
        Assert.Empty(restarted.Played);
    }

    [Fact]
    public void Switching_the_sound_back_on_is_heard_at_once()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(SettingsMenu.SoundKey, 0);
        var audio = new RecordingAudio(Bank());
        var host = Start(store, audio);
        host.Step(1);
        host.Engine.FindFirst<SettingsMenu>()!.SoundClick();
        Assert.False(audio.Muted);
        Assert.Equal("click", Assert.Single(audio.Played).Sound);
    }
}
