/*
 * Holds build switches as public bool fields and turns them into a semicolon-separated list of
 * symbols. On creation every switch is filled from the store by reflection; later changes to the
 * fields reach the store only through Save. The two public generators read the fields as they
 * stand, strip the known symbols from the text they are given and append those now switched on.
 * The symbol table and the flag lists of both platforms are matched by position, so all three must
 * keep the same order.
 */
using System.Reflection;
using Checkpoint.Platform;

namespace Harlowfen.Scripts.Settings;

/// <summary>
/// For each platform, the outside services compiled into a build. Each switch is saved in the key-value store
/// as 1 or 0 under "BuildSettings: " and its name, and becomes a compile-time symbol of the build.
/// </summary>
public sealed class MyBuildSettings : Component
{
    public const string FLAG_REMOTECONFIG = "FLAG_REMOTE_CONFIG";
    public const string FLAG_FACEBOOK = "FLAG_FA";
    public const string FLAG_GAME_ANALYTICS = "FLAG_GA";
    public const string FLAG_APPS_FLYER = "FLAG_AF";
    public const string FLAG_FLURRY = "FLAG_FlURRY";
    public const string FLAG_TENJIN = "FLAG_TENJIN";
    public const string FLAG_IRONSOURCE = "FLAG_IRONSOURCE";
    public const string FLAG_YANDEX_METRICA = "FLAG_YANDEX_METRICA";
    public const string FLAG_APPLOVIN = "FLAG_APPLOVIN";
    public const string FLAG_SUPERSONIC = "FLAG_SUPERSONIC";

    public const string KeyPrefix = "BuildSettings: ";

    public bool remoteConfig;
    /// <summary>
    /// Stored and loaded like the other switches, but it has no symbol and does not affect the
    /// generated text; the same holds for android.
    /// </summary>
    public bool iOs;
    public bool iOsFaceboook;
    public bool iOsGameAnalytics;
    public bool iOsAppsFlyer;
    public bool iOsFlurry;
    public bool iOsTenjin;
    public bool iOsIronSource;
    public bool iOsYandexMetrica;
    public bool iOsAppLovin;
    public bool iOsSuperSonic;
    public bool android;
    public bool androidFaceboook;
    public bool androidGameAnalytics;
    public bool androidAppsFlyer;
    public bool androidFlurry;
    public bool androidTenjin;
    public bool androidIronSource;
    public bool androidYandexMetrica;
    public bool androidAppLovin;
    public bool androidSuperSonic;

    /// <summary>The flags in their stored order.</summary>
    public static readonly IReadOnlyList<string> FlagNames =
    [
        nameof(remoteConfig), nameof(iOs), nameof(iOsFaceboook), nameof(iOsGameAnalytics), nameof(iOsAppsFlyer), nameof(iOsFlurry),
        nameof(iOsTenjin), nameof(iOsIronSource), nameof(iOsYandexMetrica), nameof(iOsAppLovin), nameof(iOsSuperSonic), nameof(android),
        nameof(androidFaceboook), nameof(androidGameAnalytics), nameof(androidAppsFlyer), nameof(androidFlurry), nameof(androidTenjin),
        nameof(androidIronSource), nameof(androidYandexMetrica), nameof(androidAppLovin), nameof(androidSuperSonic),
    ];

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below FlagNames. GetField finds
    /// only public fields here; a listed switch made private or turned into a property would yield
    /// null and break Load and Save.
    /// </summary>
    private static readonly FieldInfo[] Fields = FlagNames.Select(n => typeof(MyBuildSettings).GetField(n)!).ToArray();

    private static readonly string[] Symbols =
    [
        FLAG_REMOTECONFIG, FLAG_FACEBOOK, FLAG_GAME_ANALYTICS, FLAG_APPS_FLYER, FLAG_FLURRY,
        FLAG_TENJIN, FLAG_IRONSOURCE, FLAG_YANDEX_METRICA, FLAG_APPLOVIN, FLAG_SUPERSONIC,
    ];

    protected override void OnCreate() => Load();

    private void Load()
    {
        var store = Engine.Store;
        // The field name is part of the store key, so renaming a field loses its saved value. A
        // missing key reads as 0, which switches the flag off whatever it held before.
        foreach (var f in Fields) f.SetValue(this, store.GetInt(KeyPrefix + f.Name, 0) == 1);
    }

    public void Save()
    {
        var store = Engine.Store;
        foreach (var f in Fields) store.SetInt(KeyPrefix + f.Name, (bool)f.GetValue(this)! ? 1 : 0);
    }

    /// <summary>
    /// With only iOsTenjin on, "A;FLAG_FA;B" is cleared to "A;B", closed to "A;B;" and returned as
    /// "A;B;FLAG_TENJIN;".
    /// </summary>
    public string GenerateDefine_iOS(string value) => WithSeparator(ClearOldDefines(value)) + GenerateDefines_iOS();

    public string GenerateDefine_Android(string value) => WithSeparator(ClearOldDefines(value)) + GenerateDefines_Android();

    /// <summary>
    /// For empty text both sides of the comparison are -1, so it stays empty and the result gets no
    /// leading semicolon.
    /// </summary>
    private static string WithSeparator(string s) => s.LastIndexOf(';') != s.Length - 1 ? s + ";" : s;

    private static string ClearOldDefines(string value)
    {
        foreach (var symbol in Symbols) value = RemoveKey(value, symbol);
        return RemoveGarbage(value);
    }

    private static string RemoveKey(string value, string key)
    {
        int at;
        while ((at = value.IndexOf(key, StringComparison.Ordinal)) >= 0) value = value.Remove(at, key.Length);
        return value;
    }

    /// <summary>
    /// Taking a symbol out of the middle leaves its two separators side by side; each pass drops
    /// one until no pair remains.
    /// </summary>
    private static string RemoveGarbage(string value)
    {
        int at;
        while ((at = value.IndexOf(";;", StringComparison.Ordinal)) >= 0) value = value.Remove(at, 1);
        return value;
    }

    private string GenerateDefines_iOS() => Selected(
        [remoteConfig, iOsFaceboook, iOsGameAnalytics, iOsAppsFlyer, iOsFlurry, iOsTenjin, iOsIronSource, iOsYandexMetrica, iOsAppLovin, iOsSuperSonic]);

    private string GenerateDefines_Android() => Selected(
        [remoteConfig, androidFaceboook, androidGameAnalytics, androidAppsFlyer, androidFlurry, androidTenjin, androidIronSource, androidYandexMetrica, androidAppLovin, androidSuperSonic]);

    /// <summary>
    /// Needs at least one flag per symbol, since a shorter array would throw.
    /// </summary>
    private static string Selected(bool[] flags)
    {
        var s = "";
        for (int i = 0; i < Symbols.Length; i++)
        {
            if (flags[i]) s += Symbols[i] + ";";
        }
        return s;
    }
}
