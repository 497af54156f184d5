using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

// The moment an item leaves the car for good, told to whoever keeps the evidence.
public partial class Car
{
    /// <summary>
    /// An item is out of the car and counted: the hidden item (about to be destroyed) and the drag copy that was
    /// dropped onto it, or null when the item was pressed directly. Raised inside the press that counts it.
    /// </summary>
    public event Action<Car, SceneObject, SceneObject?>? ItemTakenOut;

    /// <summary>The drag copy whose drop is being counted now; null outside that press.</summary>
    internal SceneObject? DroppedCopy { get; set; }

    private void TakenOut(SceneObject item) => ItemTakenOut?.Invoke(this, item, DroppedCopy);
}
