using Checkpoint.Platform;

/// <summary>The tags and layers of a car's scene data: contraband tags, part tags and the three car layers.</summary>
internal static class CarTags
{
    public const string Untagged = "Untagged";

    public const string WindowKB = "WindowKB";
    public const string FLDoorKB = "FLDoorKB";
    public const string FRDoorKB = "FRDoorKB";
    public const string BRDoorKB = "BRDoorKB";
    public const string BLDoorKB = "BLDoorKB";
    public const string ArmRestKB = "ArmRestKB";
    public const string LPeakKB = "LPeakKB";
    public const string RPeakKB = "RPeakKB";
    public const string CompKB = "CompKB";
    public const string SeatKB = "SeatKB";
    public const string HoodKB = "HoodKB";
    public const string TrunkKB = "TrunkKB";
    public const string FridgeKB = "FridgeKB";
    public const string MicrowaveKB = "MicrowaveKB";
    public const string GasTankKB = "GasTankKB";
    public const string EngineKB = "EngineKB";
    public const string SelfKB = "SelfKB";

    public const string Door = "Door";
    public const string Seat = "Seat";
    public const string Hood = "Hood";
    public const string Trunk = "Trunk";
    public const string TrunkPlate = "TrunkPlate";
    public const string Screw = "Screw";
    public const string Fridge = "Fridge";
    public const string FridgeDoor = "FridgeDoor";
    public const string Microwave = "Microwave";
    public const string MicrowaveDoor = "MicrowaveDoor";
    public const string GasDoor = "GasDoor";
    public const string GasCap = "GasCap";
    public const string EngineCap = "EngineCap";
    public const string Window = "Window";
    public const string Interior = "Interior";
    public const string Self = "Self";

    /// <summary>Name of the empty object that stands for an armed hint on a car part.</summary>
    public const string Placeholder = "NULL";

    public static readonly int CarLayer = Layers.NameToLayer("Car");
    public static readonly int KBLayer = Layers.NameToLayer("KB");
    public static readonly int DragKBLayer = Layers.NameToLayer("DragKB");
    public static readonly int CarMask = 1 << CarLayer;
    public static readonly int KBMask = 1 << KBLayer;

    /// <summary>A scene object that is there: set and not destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsDestroyed;
}
