using Checkpoint.Platform;

namespace Checkpoint.Game.Events;

// What the car cycle says happened, raised on the engine's event bus (Engine.Events) at the moment it happens.
// Listeners join with Engine.Events.Subscribe<T>(handler) (a component in its OnEnable, leaving in OnDisable) and
// are called in the order they joined. They are small values: raising one allocates nothing.

/// <summary>A level's car is placed and on its way to the checkpoint (also after a restart).</summary>
/// <param name="LevelNumber">The one-based level number the player sees ("Level 7").</param>
/// <param name="Level">The catalog's record of the level: its number in its table, the car, the checks.</param>
public readonly record struct LevelStarted(int LevelNumber, Level Level);

/// <summary>The walk over the level's checks comes to a check: its flag is raised, its places follow.</summary>
/// <param name="Check">The check's row.</param>
/// <param name="Position">Zero-based place of the check in the level's list.</param>
public readonly record struct CheckStarted(CarCheck Check, int Position);

/// <summary>Every place of a check is done and its row is ticked.</summary>
/// <param name="Check">The check's row.</param>
/// <param name="Position">Zero-based place of the check in the level's list.</param>
public readonly record struct CheckEnded(CarCheck Check, int Position);

/// <summary>A hidden item comes into sight (the hint uncovered it): raised once per item.</summary>
/// <param name="Item">The item in the car.</param>
public readonly record struct ItemRevealed(SceneObject Item);

/// <summary>An item is taken out of the car: counted against its check and gone from its place.</summary>
/// <param name="Car">The car it was hidden in.</param>
/// <param name="Item">The item in the car (destroyed at the end of the frame).</param>
/// <param name="Tag">The item's tag when it was taken ("WindowKB", "SeatKB", ...), which says where it was hidden.</param>
/// <param name="Copy">The drag copy dropped onto the item, or null when the item was pressed directly.</param>
public readonly record struct ItemTakenOut(Car Car, SceneObject Item, string Tag, SceneObject? Copy);

/// <summary>The last check of a level is done: the level is won, before its number is raised and saved.</summary>
/// <param name="LevelNumber">The one-based number of the level won.</param>
public readonly record struct LevelWon(int LevelNumber);

/// <summary>The current car is abandoned and the level starts again (the restart button or a level change).</summary>
/// <param name="LevelNumber">The level number the new start plays.</param>
/// <param name="Progress">How far the abandoned car was: checks ticked out of 100.</param>
public readonly record struct LevelRestarted(int LevelNumber, int Progress);

/// <summary>The last day of a week was won: the next level is the first day of the next week.</summary>
/// <param name="Week">Zero-based week that ended.</param>
public readonly record struct WeekEnded(int Week);

/// <summary>An advertisement is on the screen.</summary>
/// <param name="Kind">Interstitial or rewarded.</param>
/// <param name="Placement">Where in the game it was asked for ("default", the double bonus's placement).</param>
public readonly record struct AdOpened(AdKind Kind, string Placement);

/// <summary>An advertisement that was on the screen has gone.</summary>
/// <param name="Kind">Interstitial or rewarded.</param>
/// <param name="Placement">Where in the game it was asked for.</param>
/// <param name="Rewarded">A rewarded ad was watched to its end and pays its reward.</param>
public readonly record struct AdClosed(AdKind Kind, string Placement, bool Rewarded);

/// <summary>The documents were stamped: the verdict on the driver's papers.</summary>
/// <param name="Verdict">What the stamp said, the stamp's own value (1 approved, 0 refused in the shipped documents).</param>
public readonly record struct VerdictGiven(int Verdict);

/// <summary>The papers of the car at the checkpoint got their verdict (the first stamp on them): what it said and whether it was right.</summary>
/// <param name="Approved">The papers were approved (else denied).</param>
/// <param name="Right">The verdict matched the papers: in order and approved, or not in order and denied.</param>
public readonly record struct PapersJudged(bool Approved, bool Right);
