/*
 * Gives each signal a type of its own, because GlobalEvents<T> keeps one channel per type
 * argument: the type picks the channel and the fields are its payload. A sender fills the fields
 * and passes the value to Call, which hands each listener its own copy, so a field changed by one
 * listener stays unchanged for the next. Records without fields say only that something was
 * raised. A field left unset holds 0, false or null, which a listener cannot tell from that same
 * value set on purpose.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Events;

// The event records of the global channels: small values with public fields. Nothing in the game raises or
// handles them yet; they are kept together because each is a line or two.

public record struct OnGameStart;

public record struct OnPlayerRun;

public record struct OnGameLevelWin;

public record struct OnGameOverPrepare
{
    public bool IsHumanPlayer;
}

public record struct OnGameOver
{
    public int totalGames;
}

public record struct OnGameReady;

public record struct OnLevelProgressSet
{
    public int value;
}

public record struct OnGameReaction
{
    public bool Perfect;
}

public record struct OnGameReactionFlash
{
    public Color Color;
}

public record struct OnGameLoaded;

public record struct OnShowMenu;

public record struct OnHideMenu;

public record struct OnScreenReviveShow;

public record struct OnScreenSkinsShow;

public record struct OnScreenSkinsHide;

public record struct OnScreenRateShow
{
    public bool IsBtnClick;
}

public record struct OnScreenLeaderboardShow;

public record struct OnLeaderboardAddInfo
{
    /// <summary>
    /// Compared together with Damage: as a record struct, two values are equal only when both
    /// fields match.
    /// </summary>
    public int Id;
    public float Damage;
}

public record struct OnLeaderboardAddItem
{
    public int Id;
    public bool IsPlayer;
}

public record struct OnVibrate
{
    public int TrySmooth;
    public bool OnlySmooth;
}

public record struct OnMissIndicator
{
    public Vector2 Position;
}

public record struct OnRate;

public record struct OnCameraZoom
{
    public float ZoomValue;
}

public record struct OnCameraOffsetAdd
{
    public Vector3 Offset;
}

public record struct OnPointsAdd
{
    public bool Perfect;
}

/// <summary>
/// A channel apart from OnPointsAdd: structs do not inherit, so a listener to one never hears the
/// other.
/// </summary>
public record struct OnPointsAddAtPosition
{
    public bool Perfect;
    /// <summary>
    /// Left unset this is (0, 0, 0), a valid point, so a sender without a position gives no sign of
    /// it.
    /// </summary>
    public Vector3 Position;
}

public record struct OnComboReset;

public record struct OnCombo
{
    public int Count;
}

public record struct OnPointsPopupAdd
{
    public int Count;
}

public record struct OnPointsPopupAddAtPosition
{
    public int Count;
    public Vector3 Position;
}

public record struct OnGameInputEnable
{
    public bool Flag;
}

public record struct OnBestScoreNew
{
    public int Count;
}

public record struct OnTimerShow;

public record struct OnTimerRivive;

public record struct OnTimerStart
{
    public float TimeCount;
}

public record struct OnTimerContinue;

public record struct OnTimerPause;

public record struct OnTimerReset;

public record struct OnTimerHide;

public record struct OnGiftAvailable
{
    public bool IsAvailable;
}

public record struct OnCoinsAdd
{
    public int Count;
}

public record struct OnCoinsAdded
{
    public int Total;
}

public record struct OnAdsRewardedBuySkin
{
    public int Id;
}

/// <summary>
/// Same shape as OnBuySkin, yet the two cannot be assigned to each other; the type alone tells a
/// listener which one was raised.
/// </summary>
public record struct OnBuySkinByRewarded
{
    public int Id;
}

public record struct OnBtnShareClick;

public record struct OnBtnShareGifClick;

public record struct OnBuySkin
{
    public int Id;
}

public record struct OnBuySkinByIAP
{
    public int Id;
}

public record struct OnSkinsUnlockAll;

public record struct OnGiftSkin
{
    public int Id;
}

public record struct OnSkinAllOpened;

public record struct OnSkinAllGeneralOpened;

public record struct OnCoinsAddToScreen
{
    public int CoinsCount;
}

public record struct OnGiftCollected;

public record struct OnGiftShowRandomSkinAnimation;

public record struct OnHideGiftScreen;

public record struct OnGiftAnimationDone;

public record struct OnGiftResetTimer
{
    public bool IsResetTimer;
}

public record struct OnGifSaved;

public record struct OnGifShared;

public record struct OnIAPsBuySkin
{
    public int Id;
}

public record struct OnIAPsBuyTier1;

public record struct OnIAPsBuyTier2;

public record struct OnIAPsBuyNoAds;

public record struct OnIAPsBuyUnlockAll;

public record struct AchievementProgress
{
    /// <summary>
    /// Null until set, even in a default value, so check it before using it as a key.
    /// </summary>
    public string? Id;
    public int Progress;
}

public record struct OnDebugLog
{
    public string? Message;
}
