using Checkpoint.Platform;

public partial class CarScr
{
    /// <summary>The hiding places of a check number (0 windows … 9 the driver); empty when the car has none.</summary>
    internal SceneObject[] HidingPlaces(int check) => check switch
    {
        0 => hideWindow,
        1 => hideInside,
        2 => hideSeat,
        3 => hideHood,
        4 => hideTrunk,
        5 => hideFridge,
        6 => hideMicrowave,
        7 => hideGasTank,
        8 => hideEngine,
        _ => hideSelf,
    } ?? [];

    /// <summary>Raises or lowers the flag of the running check of a check number.</summary>
    internal void SetCheckFlag(int check, bool on)
    {
        switch (check)
        {
            case 0: CheckWindow = on; break;
            case 1: CheckIn = on; break;
            case 2: CheckSeat = on; break;
            case 3: CheckHood = on; break;
            case 4: CheckTrunk = on; break;
            case 5: CheckFridge = on; break;
            case 6: CheckMicrowave = on; break;
            case 7: CheckGasTank = on; break;
            case 8: CheckEngine = on; break;
            default: CheckSelf = on; break;
        }
    }
}
