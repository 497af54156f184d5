using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

// What the car says about itself: the make and model its papers give, and the number on its plate.
public partial class Car
{
    /// <summary>The make and model the car's papers name.</summary>
    public string modelName = "";

    /// <summary>The face on the rear plate that the number is lettered on.</summary>
    public MeshRenderer? plateText;

    /// <summary>The number on the plate; empty until <see cref="ShowPlate"/>.</summary>
    public string PlateNumber { get; private set; } = "";

    /// <summary>Letters <paramref name="number"/> onto the car's plate (a material of this car's own: the template's is shared).</summary>
    public void ShowPlate(string number)
    {
        PlateNumber = number;
        if (plateText == null) return;
        var shared = plateText.sharedMaterial;
        plateText.sharedMaterial = new Material("plate " + number, shared?.Color ?? new Color(1f, 1f, 1f, 1f)) { Lettering = number };
    }
}
