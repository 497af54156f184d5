namespace Checkpoint.Game.Cars;

/// <summary>
/// What the flow counts on one car: which checks are under way (the flags the car cycle raises and lowers through
/// <see cref="CarCheck.SetFlag"/>) and how many hidden items each hiding place still holds. The counts go up as
/// the level's items are hidden and down as the player takes them out; a step whose place is empty is over.
/// Every car makes its own when it goes live, so a copied car never shares its source's.
/// </summary>
public sealed class InspectionCounters
{
    /// <summary>The window check is under way.</summary>
    public bool CheckWindow { get; set; }
    /// <summary>The interior check is under way.</summary>
    public bool CheckIn { get; set; }
    /// <summary>The seat check is under way.</summary>
    public bool CheckSeat { get; set; }
    /// <summary>The hood check is under way.</summary>
    public bool CheckHood { get; set; }
    /// <summary>The trunk check is under way.</summary>
    public bool CheckTrunk { get; set; }
    /// <summary>The fridge check is under way.</summary>
    public bool CheckFridge { get; set; }
    /// <summary>The microwave check is under way.</summary>
    public bool CheckMicrowave { get; set; }
    /// <summary>The gas tank check is under way.</summary>
    public bool CheckGasTank { get; set; }
    /// <summary>The engine check is under way.</summary>
    public bool CheckEngine { get; set; }
    /// <summary>The driver check is under way.</summary>
    public bool CheckSelf { get; set; }

    /// <summary>Window items left.</summary>
    public int WindowContrabandCount { get; private set; }
    /// <summary>Items left behind the driver's door panel.</summary>
    public int FrontLeftDoorContrabandCount { get; private set; }
    /// <summary>Items left behind the front passenger's door panel.</summary>
    public int FrontRightDoorContrabandCount { get; private set; }
    /// <summary>Items left behind the right back door panel.</summary>
    public int BackRightDoorContrabandCount { get; private set; }
    /// <summary>Items left behind the left back door panel.</summary>
    public int BackLeftDoorContrabandCount { get; private set; }
    /// <summary>Items left in the arm rest.</summary>
    public int ArmRestContrabandCount { get; private set; }
    /// <summary>Items left behind the left sun visor.</summary>
    public int LeftPeakContrabandCount { get; private set; }
    /// <summary>Items left behind the right sun visor.</summary>
    public int RightPeakContrabandCount { get; private set; }
    /// <summary>Items left in the glove compartment.</summary>
    public int CompartmentContrabandCount { get; private set; }
    /// <summary>Items left under the hood.</summary>
    public int HoodContrabandCount { get; private set; }
    /// <summary>Items left in the trunk.</summary>
    public int TrunkContrabandCount { get; private set; }
    /// <summary>Items left in the fridge.</summary>
    public int FridgeContrabandCount { get; private set; }
    /// <summary>Items left in the microwave.</summary>
    public int MicrowaveContrabandCount { get; private set; }
    /// <summary>Items left in the gas tank.</summary>
    public int GasTankContrabandCount { get; private set; }
    /// <summary>Items left in the engine.</summary>
    public int EngineContrabandCount { get; private set; }
    /// <summary>Items left on the driver.</summary>
    public int SelfContrabandCount { get; private set; }

    /// <summary>Items left in each seat, in <see cref="SeatIndex"/> order.</summary>
    public int[] SeatContrabandCount { get; } = new int[4];

    /// <summary>Moves the count of a contraband tag; returns the new count (0 for a tag that has none, the seats' included).</summary>
    internal int CountTag(string tag, int by)
    {
        switch (tag)
        {
            case CarTags.WindowContraband: return WindowContrabandCount += by;
            case CarTags.FLDoorContraband: return FrontLeftDoorContrabandCount += by;
            case CarTags.FRDoorContraband: return FrontRightDoorContrabandCount += by;
            case CarTags.BRDoorContraband: return BackRightDoorContrabandCount += by;
            case CarTags.BLDoorContraband: return BackLeftDoorContrabandCount += by;
            case CarTags.ArmRestContraband: return ArmRestContrabandCount += by;
            case CarTags.LPeakContraband: return LeftPeakContrabandCount += by;
            case CarTags.RPeakContraband: return RightPeakContrabandCount += by;
            case CarTags.CompContraband: return CompartmentContrabandCount += by;
            case CarTags.HoodContraband: return HoodContrabandCount += by;
            case CarTags.TrunkContraband: return TrunkContrabandCount += by;
            case CarTags.FridgeContraband: return FridgeContrabandCount += by;
            case CarTags.MicrowaveContraband: return MicrowaveContrabandCount += by;
            case CarTags.GasTankContraband: return GasTankContrabandCount += by;
            case CarTags.EngineContraband: return EngineContrabandCount += by;
            case CarTags.SelfContraband: return SelfContrabandCount += by;
            default: return 0;
        }
    }

    /// <summary>Moves the count of the seat at <paramref name="seat"/> (<see cref="SeatIndex"/> order); a seat the car does not have has no count.</summary>
    internal void CountSeat(int seat, int by)
    {
        if (seat >= 0 && seat < SeatContrabandCount.Length) SeatContrabandCount[seat] += by;
    }
}
