using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// The exterior check panel: six points round the car, each with a defect marker and an OK marker, and a
/// count of the defects found. The two rear points join the count once two others have been found. A marker
/// is shown by making its object active.
/// </summary>
public class LookCheck : Component
{
    /// <summary>The left headlight's mark, shown until it is looked at.</summary>
    public SceneObject? checkLeftHL;
    /// <summary>The left headlight's mark once it is looked at.</summary>
    public SceneObject? checkLeftHLOK;
    /// <summary>The left tail light's mark, shown until it is looked at.</summary>
    public SceneObject? checkLeftTL;
    /// <summary>The left tail light's mark once it is looked at.</summary>
    public SceneObject? checkLeftTLOK;
    /// <summary>The front bumper's mark, shown until it is looked at.</summary>
    public SceneObject? checkFrontB;
    /// <summary>The front bumper's mark once it is looked at.</summary>
    public SceneObject? checkFrontBOK;
    /// <summary>The right headlight's mark, shown until it is looked at.</summary>
    public SceneObject? checkRightHL;
    /// <summary>The right headlight's mark once it is looked at.</summary>
    public SceneObject? checkRightHLOK;
    /// <summary>The right tail light's mark, shown until it is looked at.</summary>
    public SceneObject? checkRightTL;
    /// <summary>The right tail light's mark once it is looked at.</summary>
    public SceneObject? checkRightTLOK;
    /// <summary>The rear bumper's mark, shown until it is looked at.</summary>
    public SceneObject? checkRearB;
    /// <summary>The rear bumper's mark once it is looked at.</summary>
    public SceneObject? checkRearBOK;
    /// <summary>The haptics front that a look ticks with.</summary>
    public Vibration? vibro;
    /// <summary>Points looked at so far.</summary>
    public int checkCount;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        checkCount = 0;
        ResetChecks(null);
    }

    /// <summary>
    /// Clears the count and hides the OK markers. With <paramref name="looks"/> (six variant lists in point order,
    /// element 1 the broken variant) each defect marker follows its broken variant; without, the four light
    /// defect markers show.
    /// </summary>
    public void ResetChecks(SceneObject[][]? looks)
    {
        checkCount = 0;
        if (looks != null && looks.Length > 0 && looks[0] != null && looks[0].Length > 0)
        {
            SetShown(checkLeftHL, Broken(looks, LookPoint.leftHeadLight));
            SetShown(checkRightHL, Broken(looks, LookPoint.rightHeadLight));
            SetShown(checkFrontB, Broken(looks, LookPoint.frontBumper));
            SetShown(checkLeftTL, Broken(looks, LookPoint.leftTailLight));
            SetShown(checkRightTL, Broken(looks, LookPoint.rightTailLight));
            SetShown(checkRearB, Broken(looks, LookPoint.rearBumper));
        }
        else
        {
            SetShown(checkLeftHL, true);
            SetShown(checkRightHL, true);
            SetShown(checkLeftTL, true);
            SetShown(checkRightTL, true);
        }
        SetShown(checkLeftHLOK, false);
        SetShown(checkRightHLOK, false);
        SetShown(checkFrontBOK, false);
        SetShown(checkLeftTLOK, false);
        SetShown(checkRightTLOK, false);
        SetShown(checkRearBOK, false);
    }

    private static bool Broken(SceneObject[][] looks, LookPoint point)
    {
        int p = (int)point;
        if (p >= looks.Length || looks[p] == null || looks[p].Length < 2) return false;
        var variant = looks[p][1];
        return variant != null && variant.ActiveSelf;
    }

    /// <summary>Points looked at so far.</summary>
    public int GetCheckCount() => checkCount;

    /// <summary>
    /// Marks a point as looked at (<paramref name="get"/> false) or only asks (true); true when the point has a
    /// defect not yet found. The rear points answer false until two defects have been found.
    /// </summary>
    public bool SetCheck(LookPoint look, bool broken, bool get)
    {
        _ = broken;
        if ((look is LookPoint.leftTailLight or LookPoint.rightTailLight or LookPoint.rearBumper) && checkCount < 2)
        {
            return false;
        }
        var (defect, ok) = MarkersOf(look);
        bool result = Shown(defect) && !Shown(ok);
        if (!get)
        {
            if (result) checkCount++;
            SetShown(ok, true);
        }
        return result;
    }

    private (SceneObject? Defect, SceneObject? Ok) MarkersOf(LookPoint look) => look switch
    {
        LookPoint.leftHeadLight => (checkLeftHL, checkLeftHLOK),
        LookPoint.rightHeadLight => (checkRightHL, checkRightHLOK),
        LookPoint.frontBumper => (checkFrontB, checkFrontBOK),
        LookPoint.leftTailLight => (checkLeftTL, checkLeftTLOK),
        LookPoint.rightTailLight => (checkRightTL, checkRightTLOK),
        LookPoint.rearBumper => (checkRearB, checkRearBOK),
        _ => (null, null),
    };

    private static bool Shown(SceneObject? marker) => marker != null && marker.ActiveSelf;

    private static void SetShown(SceneObject? marker, bool shown) => marker?.SetActive(shown);
}
