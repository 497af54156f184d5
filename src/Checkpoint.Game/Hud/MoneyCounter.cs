using System.Collections;
using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>
/// The money counter: the balance on a plate beside a coin icon. It keeps the balance (saved as "money") and
/// shows a payout as fifty coins bursting out of the spawn point, spreading, hanging a moment and flying to
/// the icon; each coin that arrives adds its part and saves. The plate follows the
/// text's width in steps of 25. <see cref="MoneyMove"/> counts running payouts and coins in flight; the car
/// cycle waits for it to reach zero before the next car.
/// </summary>
[SceneAlias("MoneyScr")]
public sealed class MoneyCounter : Component
{
    /// <summary>The stored key of the balance.</summary>
    public const string MoneyKey = "money";
    /// <summary>Coins that fly to the plate in a payout.</summary>
    public const int CoinCount = 50;
    /// <summary>How far apart the coins start, in canvas units.</summary>
    public const float PlateStep = 25f;

    private const float CloseEnough = 0.005f;
    private const float ScatterSpeed = 200f;
    private const float FlySpeed = 500f;
    private const float MaxAngle = 6.2831855f;

    [SceneField] internal SceneObject? moneyText;
    [SceneField] internal UiRect? moneySpawn;
    [SceneField] internal UiRect? moneyIcon;
    [SceneField] internal float delayStart;
    [SceneField] internal float delayPause = 2f;
    [SceneField] internal float delaySpawn;
    [SceneField] internal int moneySpeed = 5;
    [SceneField] internal Vibration? vibro;
    [SceneField] internal WeekBar? weekbar;

    internal Text? text;
    internal float sizeDeltaX;
    internal Vector2 targetSize;
    internal Vector2 startSize;
    internal UiRect? rectBG;
    internal UiRect? rectText;
    internal float startSizeTime;
    internal bool sizeMove;
    internal bool firstSet;
    internal float money;

    // coins landed since the payouts now running began; the coin sound climbs with it
    internal int landedInPayout;

    /// <summary>Payouts under way plus coins still flying; 0 once every payout has landed.</summary>
    public int MoneyMove { get; internal set; }

    /// <summary>The balance.</summary>
    public float Balance => money;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        firstSet = true;
        rectBG = GetComponent<UiRect>();
        rectText = moneyText?.GetComponent<UiRect>();
        text = moneyText?.GetComponent<Text>();
        FitText();
        sizeDeltaX = (rectBG?.Size.X ?? 0f) - (rectText?.Size.X ?? 0f);
        targetSize = rectBG?.Size ?? Vector2.Zero;
        sizeMove = false;
        LoadProgress();
        ShowBalance();
        StartSequence(SizeMove());
    }

    /// <summary>Pays <paramref name="count"/> (twice that on a money day) with the coin animation; the balance grows as the coins land.</summary>
    public void PlayMoney(int count)
    {
        if (MoneyMove == 0) landedInPayout = 0;
        MoneyMove++;
        vibro?.Light();
        if (weekbar != null && weekbar.IsMoneyDay()) count *= 2;
        StartSequence(SpawnMoney(count));
    }

    /// <summary>Reads the balance from the store (0 when none is stored).</summary>
    public void LoadProgress() => money = Engine.Store.GetFloat(MoneyKey, 0f);

    private void SaveProgress() => Engine.Store.SetFloat(MoneyKey, money);

    /// <summary>The plate width for a text width: the text plus the plate's margin, to the nearest 25 (halves to even).</summary>
    internal static float SnappedWidth(float textWidth, float margin) =>
        PlateStep * MathF.Round((textWidth + margin) / PlateStep, MidpointRounding.ToEven);

    private void UpdateSize()
    {
        if (rectBG == null) return;
        float snapped = SnappedWidth(FitText(), sizeDeltaX);
        if (snapped == targetSize.X) return;
        startSizeTime = (float)Clock.Time;
        startSize = rectBG.Size;
        targetSize.X = snapped;
        sizeMove = true;
    }

    /// <summary>Sizes the text's rectangle to its content, so that it widens and narrows with its digits; returns the width.</summary>
    private float FitText()
    {
        if (text == null) return rectText?.Size.X ?? 0f;
        float width = text.PreferredWidth;
        if (rectText != null && rectText.Size.X != width) rectText.SetSize(new Vector2(width, rectText.Size.Y));
        return width;
    }

    private void ShowBalance()
    {
        if (text == null) return;
        double shown = Math.Round((double)money, MidpointRounding.ToEven);
        text.text = shown.ToString("0", CultureInfo.InvariantCulture);
    }

    private IEnumerator SizeMove()
    {
        bool firstPass = true;
        while (true)
        {
            if (!firstPass) UpdateSize();
            firstPass = false;
            if (rectBG != null && sizeMove && targetSize.X != rectBG.Size.X)
            {
                var size = rectBG.Size;
                if (firstSet)
                {
                    rectBG.SetSize(new Vector2(targetSize.X, size.Y));
                    firstSet = false;
                }
                else
                {
                    float t = MathUtil.Clamp01((float)Clock.Time - startSizeTime);
                    rectBG.SetSize(t >= 1f ? targetSize : Vector2.Lerp(startSize, targetSize, t));
                }
            }
            else
            {
                sizeMove = false;
            }
            yield return Wait.Frame;
        }
    }

    private IEnumerator SpawnMoney(int count)
    {
        yield return Wait.Seconds(delayStart);
        for (int i = 0; i < CoinCount; i++)
        {
            if (moneyIcon != null && moneySpawn != null && moneyIcon.IsLive && moneySpawn.IsLive)
            {
                var coin = Engine.Instantiate(moneyIcon.Object, moneySpawn.Transform.Position, Quaternion.Identity, moneySpawn.Transform);
                coin.Transform.LocalScale = Vector3.One;
                // a copy of a rectangle that was never laid out takes its place from its anchors on going live: put it back
                coin.Transform.Position = moneySpawn.Transform.Position;
                StartSequence(MoveMoney(coin.Transform, count));
            }
            else
            {
                // nowhere to fly from or to: the coin lands at once
                Land(null, count);
            }
            yield return Wait.Seconds(delaySpawn);
        }
        MoneyMove--;
    }

    private IEnumerator MoveMoney(Transform coin, int count)
    {
        MoneyMove++;
        float angle = Engine.Random.Range(0f, MaxAngle);
        int radius = Engine.Random.Range(0, 100);
        var from = coin.Position;
        var scatter = new Vector3(from.X + MathF.Sin(angle) * radius, from.Y + MathF.Cos(angle) * radius, 0f);
        while (Vector3.Distance(coin.Position, scatter) > CloseEnough)
        {
            coin.Position = Toward(coin.Position, scatter, Clock.DeltaTime * moneySpeed * ScatterSpeed);
            yield return Wait.Frame;
        }
        yield return Wait.Seconds(delayPause);
        yield return Wait.Frame;
        while (true)
        {
            var icon = moneyIcon != null && moneyIcon.IsLive ? moneyIcon.Transform.Position : coin.Position;
            // the flight keeps to the screen plane, so an icon lifted off it cannot keep a coin flying forever
            icon.Z = 0f;
            coin.Position = Toward(coin.Position, icon, Clock.DeltaTime * moneySpeed * FlySpeed);
            if (Vector3.Distance(coin.Position, icon) <= CloseEnough) break;
            yield return Wait.Frame;
        }
        Land(coin.Object, count);
        MoneyMove--;
    }

    private void Land(SceneObject? coin, int count)
    {
        vibro?.Light();
        GameSounds.Play(this, Sfx.Coin, GameSounds.CoinPitch(landedInPayout++));
        money += count / CoinCount;
        ShowBalance();
        UpdateSize();
        if (coin != null) Destroy(coin);
        SaveProgress();
    }

    /// <summary>A step of at most <paramref name="maxStep"/> from <paramref name="from"/> toward <paramref name="to"/> in x and y, at depth 0.</summary>
    private static Vector3 Toward(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = new Vector2(to.X - from.X, to.Y - from.Y);
        float length = delta.Length();
        if (length <= maxStep || length == 0f) return new Vector3(to.X, to.Y, 0f);
        var step = delta / length * maxStep;
        return new Vector3(from.X + step.X, from.Y + step.Y, 0f);
    }
}
