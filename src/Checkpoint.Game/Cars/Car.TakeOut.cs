using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

// The moment an item leaves the car for good, told to whoever keeps the evidence.
public partial class Car
{
    /// <summary>The drag copy whose drop is being counted now; null outside that press.</summary>
    internal SceneObject? DroppedCopy { get; set; }

    /// <summary>
    /// Says on the event bus that an item is out of the car and counted, inside the press that counts it: the
    /// hidden item (about to be destroyed), its tag before it was taken, and the drag copy dropped onto it.
    /// </summary>
    private void TakenOut(SceneObject item, string tag) => Engine.Events.Raise(new ItemTakenOut(this, item, tag, DroppedCopy));
}
