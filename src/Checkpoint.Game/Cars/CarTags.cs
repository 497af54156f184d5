/*
 * Holds the strings and layer bits by which the car code tells parts, hidden items and drag copies
 * apart. `CarCheck.All` passes many of the tags to its rules, and the rules' part and item tags
 * become the keys of two dictionaries, so one tag can lead to only one check.
 */
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>The tags and layers of a car's scene data: contraband tags, part tags and the three car layers.</summary>
internal static class CarTags
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Part and item tags must stay distinct: a hood rule gets both "Hood" for the lid and "HoodKB"
    /// for what lies under it.
    /// </summary>
    public const string WindowContraband = "WindowKB";
    public const string FLDoorContraband = "FLDoorKB";
    public const string FRDoorContraband = "FRDoorKB";
    public const string BRDoorContraband = "BRDoorKB";
    public const string BLDoorContraband = "BLDoorKB";
    public const string ArmRestContraband = "ArmRestKB";
    public const string LPeakContraband = "LPeakKB";
    public const string RPeakContraband = "RPeakKB";
    public const string CompContraband = "CompKB";
    public const string SeatContraband = "SeatKB";
    public const string HoodContraband = "HoodKB";
    public const string TrunkContraband = "TrunkKB";
    public const string FridgeContraband = "FridgeKB";
    public const string MicrowaveContraband = "MicrowaveKB";
    public const string GasTankContraband = "GasTankKB";
    public const string EngineContraband = "EngineKB";
    public const string SelfContraband = "SelfKB";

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
    /// <summary>
    /// Paired with `GasTankContraband` in the gas tank row, as `EngineCap` is with
    /// `EngineContraband`.
    /// </summary>
    public const string GasCap = "GasCap";
    public const string EngineCap = "EngineCap";
    public const string Window = "Window";
    public const string Interior = "Interior";
    public const string Self = "Self";

    /// <summary>Name of the empty object that stands for an armed hint on a car part.</summary>
    public const string Placeholder = "NULL";

    public static readonly int CarLayer = Layers.NameToLayer("Car");
    public static readonly int ContrabandLayer = Layers.NameToLayer("KB");
    /// <summary>
    /// `ContrabandDrag` moves a copy only while it is on this layer; a successful drop switches it
    /// to `ContrabandLayer`, which ends dragging.
    /// </summary>
    public static readonly int DragCopyLayer = Layers.NameToLayer("DragKB");
    /// <summary>
    /// Static initialisers run in textual order, so the masks must follow the layer numbers; placed
    /// earlier they would shift by 0 and give 1. Layer 8, for example, gives 256.
    /// </summary>
    public static readonly int CarMask = 1 << CarLayer;
    public static readonly int ContrabandMask = 1 << ContrabandLayer;

    /// <summary>A scene object that is there: set and not destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsDestroyed;
}
