using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Autoplay;

/// <summary>
/// Plays the game as a player would, only through the engine's pointer input: it closes an advertisement once
/// it may, takes the double bonus on the result screen when that button can be pressed (else the plain money),
/// checks the papers of a car that has them and stamps a verdict (unless told to leave them alone), drags a drag
/// copy on offer onto its item, and otherwise presses where the help hand points once it shows.
/// It decides from what is on screen, so under a fixed seed a run plays the same every time.
/// The desktop's --autoplay and the end-to-end tests add it to the engine; it survives scene loads.
/// </summary>
public sealed partial class AutoPlayer : Component
{
    /// <summary>Frames to wait after a gesture before looking again (a player's reaction time).</summary>
    public int thinkFrames = 10;

    /// <summary>Frames a drag takes from the copy to its item.</summary>
    public int dragFrames = 16;

    /// <summary>Frames to wait for the double bonus to become pressable before the plain money is taken instead.</summary>
    public int bonusPatienceFrames = 300;

    /// <summary>Frames the help hand must have been showing before it is followed (it settles within a hint pass).</summary>
    public int handSettleFrames = 12;

    /// <summary>Frames between two searches of the scene tree for the HUD while there is none.</summary>
    private const int HudSearchFrames = 30;

    private int idle;
    private HudCanvas? hud;
    private int hudSearchIn;
    private int handShown;
    private int resultFrames;
    private bool bonusPressed;

    /// <summary>Gestures made so far (taps and drags), for tests and logs.</summary>
    public int Gestures { get; private set; }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (Transform.Parent == null) Engine.KeepAcrossLoads(Object);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var input = Engine.Input;
        // one search of the roots a frame: the car and an advertisement are the same for every check below
        var (car, ad) = FromRoots();
        var hand = car?.HelpHand;
        handShown = hand != null && !hand.IsDestroyed && hand.ActiveInHierarchy ? handShown + 1 : 0;
        if (!input.Script.IsIdle || input.PointerHeld) return;
        if (idle > 0)
        {
            idle--;
            return;
        }
        if (CloseAd(ad) || TakeResult() || PlayPapers(car) || DragCopy(car) || PressHand(car))
        {
            Gestures++;
            idle = thinkFrames;
        }
    }

    private void Tap(Vector2 p) => Engine.Input.Script.Tap(p);

    private bool CloseAd(IAdOnScreen? ad)
    {
        if (ad == null) return false;
        // a rewarded ad grants its reward only once its countdown is over, so wait for that either way
        if (!ad.CountdownOver || !ad.CanClose) return true;
        if (!TryCentre(ad.CloseButton.Object, out var p)) return true;
        Tap(p);
        return true;
    }

    private bool TakeResult()
    {
        var canvas = Hud();
        if (canvas == null) return false;
        var bonusShown = Shown(canvas.money2XButton);
        var bonus = Pressable(canvas.money2XButton);
        var plain = Pressable(canvas.moneyButton);
        if (bonusShown == null && plain == null)
        {
            resultFrames = 0;
            bonusPressed = false;
            return false;
        }
        resultFrames++;
        if (bonus != null && !bonusPressed && TryCentre(bonus.Object, out var b))
        {
            bonusPressed = true;
            Tap(b);
            return true;
        }
        // the double bonus is shown but its advertisement is not ready yet: give it a moment, then take the plain
        // result; the same once a double bonus came to nothing
        bool giveUp = bonusShown == null || bonusPressed || resultFrames > bonusPatienceFrames;
        if (plain != null && giveUp && TryCentre(plain.Object, out var m))
        {
            Tap(m);
            return true;
        }
        return false;
    }


    /// <summary>The HUD, found once and kept while it lives: searching the whole scene tree every frame costs.</summary>
    private HudCanvas? Hud()
    {
        if (hud != null && hud.IsLive) return hud;
        hud = null;
        if (hudSearchIn-- > 0) return null;
        hudSearchIn = HudSearchFrames;
        hud = Engine.FindFirst<HudCanvas>();
        return hud;
    }

    private static SceneObject? Shown(SceneObject? obj) => obj != null && !obj.IsDestroyed && obj.ActiveInHierarchy ? obj : null;

    private static Button? Pressable(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy) return null;
        var button = obj.GetComponent<Button>();
        return button != null && button.interactable && button.Enabled ? button : null;
    }

    private static bool TryCentre(SceneObject obj, out Vector2 p)
    {
        var rect = obj.GetComponent<UiRect>();
        if (rect == null)
        {
            p = default;
            return false;
        }
        var (min, size) = rect.ScreenRect;
        p = min + size * 0.5f;
        return true;
    }

    /// <summary>
    /// The car under inspection (the one with the help hand: the police car has none) and an advertisement on
    /// screen (its overlay is a root of its own), in one pass over the roots.
    /// </summary>
    private (Car? Car, IAdOnScreen? Ad) FromRoots()
    {
        // the roots' cars and advertisements are listed again only when the roots change; which of them counts
        // (live, with the hand, on screen) is asked every frame
        if (Engine.RootsVersion != rootsSeen)
        {
            rootsSeen = Engine.RootsVersion;
            rootCars.Clear();
            rootAds.Clear();
            var roots = Engine.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var components = roots[i].Components;
                for (int j = 0; j < components.Count; j++)
                {
                    if (components[j] is Car c) rootCars.Add(c);
                    else if (components[j] is IAdOnScreen a) rootAds.Add(a);
                }
            }
        }
        Car? car = null;
        IAdOnScreen? ad = null;
        foreach (var c in rootCars)
        {
            if (c.IsLive && c.HelpHand != null)
            {
                car = c;
                break;
            }
        }
        foreach (var a in rootAds)
        {
            if (a.IsLive && a.Object.ActiveInHierarchy)
            {
                ad = a;
                break;
            }
        }
        return (car, ad);
    }

    private int rootsSeen = -1;
    private readonly List<Car> rootCars = new();
    private readonly List<IAdOnScreen> rootAds = new();

    private bool DragCopy(Car? car)
    {
        var cam = Engine.MainCamera;
        if (car == null || cam == null || CameraMoving(car)) return false;
        var copy = car.CurrentContraband;
        if (copy == null || copy.IsDestroyed || copy.Layer != CarTags.DragCopyLayer) return false;
        var drag = copy.GetComponent<ContrabandDrag>();
        var target = drag?.TargetContraband;
        if (drag == null || drag.isDrag || target == null || target.Object.IsDestroyed) return false;
        if (!OnScreen(cam, copy.Transform.Position, out var from) || !OnScreen(cam, target.Position, out var to)) return false;
        Engine.Input.Script.Drag(from, to, dragFrames);
        return true;
    }

    private bool PressHand(Car? car)
    {
        if (car == null || CameraMoving(car)) return false;
        var hand = car.HelpHand;
        if (hand == null || handShown < handSettleFrames) return false;
        var p = hand.Transform.Position;
        Tap(new Vector2(p.X, p.Y));
        return true;
    }

    private static bool CameraMoving(Car car) => car.CamMove != null && car.CamMove.isMoving;

    private bool OnScreen(Camera cam, Vector3 world, out Vector2 p)
    {
        var s = cam.WorldToScreenPoint(world);
        p = new Vector2(s.X, s.Y);
        return s.Z > 0f && s.X >= 0f && s.Y >= 0f && s.X <= Engine.Screen.Width && s.Y <= Engine.Screen.Height;
    }
}
