/*
 * Checks that build flags turn into define symbols for Android and iOS, that they survive saving
 * and loading, and that a second keep-alive object removes itself. The settings component is
 * created on a headless host over an in-memory store, and a later component on the same store
 * stands for a new session.
 */
using Checkpoint.Platform;
using Harlowfen.Scripts;
using Harlowfen.Scripts.Settings;

namespace Checkpoint.Game.Tests.Settings;

/// <summary>
/// xUnit runs tests of one collection one after another, not in parallel.
/// </summary>
[Collection("ClassWide")]
public class MyBuildSettingsTests
{
    /// <summary>
    /// A null store gives a fresh one. The component is usable as soon as it is added; no frame is
    /// run.
    /// </summary>
    private static (MyBuildSettings Settings, MemoryKeyValueStore Store, HeadlessHost Host) Create(MemoryKeyValueStore? store = null)
    {
        store ??= new MemoryKeyValueStore();
        var host = new HeadlessHost(store: store);
        return (host.Engine.CreateObject("settings").AddComponent<MyBuildSettings>(), store, host);
    }

    /// <summary>
    /// Known symbols are stripped first, then those of the set flags are appended, so FLAG_FA moves
    /// behind BAR. Foreign symbols stay and iOS flags have no effect. In the last row a separator
    /// survives the stripping, hence the leading semicolon.
    /// </summary>
    [Theory]
    [InlineData("", "remoteConfig,androidAppLovin", "FLAG_REMOTE_CONFIG;FLAG_APPLOVIN;")]
    [InlineData("FOO;FLAG_FA;BAR", "", "FOO;BAR;")]
    [InlineData("FOO;FLAG_FA;FLAG_GA;BAR", "androidFaceboook", "FOO;BAR;FLAG_FA;")]
    [InlineData("FOO;", "iOsAppLovin", "FOO;")]
    [InlineData("FLAG_FlURRY;FLAG_SUPERSONIC", "androidFlurry,androidSuperSonic", ";FLAG_FlURRY;FLAG_SUPERSONIC;")]
    public void Android_symbols_replace_the_old_ones(string value, string flags, string expected)
    {
        var (s, _, _) = Create();
        // Fields are found by exact name, so the spellings in the rows must match the fields, or
        // the lookup gives null and the test throws.
        foreach (var flag in flags.Split(',', StringSplitOptions.RemoveEmptyEntries)) typeof(MyBuildSettings).GetField(flag)!.SetValue(s, true);
        Assert.Equal(expected, s.GenerateDefine_Android(value));
    }

    [Fact]
    public void IOS_symbols_follow_the_iOS_flags_only()
    {
        var (s, _, _) = Create();
        s.iOsTenjin = true;
        s.androidTenjin = false;
        s.androidAppsFlyer = true;
        // FLAG_AF is dropped although the Android flag for it is set, because only iOS flags can
        // bring a symbol back.
        Assert.Equal("A;FLAG_TENJIN;", s.GenerateDefine_iOS("A;FLAG_AF"));
    }

    [Fact]
    public void Save_then_load_restores_every_flag_and_no_keys_clear_them()
    {
        var (first, store, _) = Create();
        Assert.All(MyBuildSettings.FlagNames, n => Assert.False((bool)typeof(MyBuildSettings).GetField(n)!.GetValue(first)!));
        // Sets the flags at even positions, giving an alternating pattern that would expose flags
        // swapped with a neighbour.
        for (int i = 0; i < MyBuildSettings.FlagNames.Count; i += 2) typeof(MyBuildSettings).GetField(MyBuildSettings.FlagNames[i])!.SetValue(first, true);
        first.Save();
        Assert.Equal(1, store.GetInt("BuildSettings: remoteConfig"));
        // The fallback of -1 shows that a cleared flag is written as 0, not left out.
        Assert.Equal(0, store.GetInt("BuildSettings: iOs", -1));
        Assert.Equal(1, store.GetInt("BuildSettings: androidSuperSonic"));

        var (second, _, _) = Create(store);
        Assert.All(MyBuildSettings.FlagNames.Select((n, i) => (n, i)),
            p => Assert.Equal(p.i % 2 == 0, (bool)typeof(MyBuildSettings).GetField(p.n)!.GetValue(second)!));
    }

    [Fact]
    public void A_second_keeper_removes_its_own_object_and_the_first_one_stays()
    {
        // Two empty scenes are enough: loading the second puts the first keeper through a scene
        // change before the rival appears.
        var host = new HeadlessHost(scenes: new CodeSceneSource().Add("a", () => []).Add("b", () => []));
        host.LoadScene(0);
        var first = host.Engine.CreateObject("first");
        first.AddComponent<DontDestroyOnLoad>();
        host.Engine.Scenes.LoadScene(1);
        host.Frame();
        var second = host.Engine.CreateObject("second");
        second.AddComponent<DontDestroyOnLoad>();
        host.Frame();

        Assert.True(first.KeepAcrossLoads);
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }
}
