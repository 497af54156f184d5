using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Car;

/// <summary>What the camera sees from the viewpoints of the shipped cars' hiding places.</summary>
public class CarViewTests
{
    public static TheoryData<string> Cars => new() { "car_0", "car_1", "car_2", "car_3", "car_4" };

    /// <summary>
    /// The body is drawn but has no colliders (presses go through it), so a body block over a hiding place hides
    /// it from the player while the hint loop and the ray casts still find it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cars))]
    public void No_body_block_stands_between_a_hiding_places_viewpoint_and_the_place(string name)
    {
        var host = new HeadlessHost(1);
        var car = host.Engine.Instantiate(RealContent.Source().Templates.Get(name), Vector3.Zero, Quaternion.Identity).GetComponent<CarScr>()!;
        var body = car.Transform.Find("body")!.Object;
        var places = new[] { car.hideWindow, car.hideInside, car.hideSeat, car.hideHood, car.hideTrunk, car.hideEngine, car.hideGasTank }
            .SelectMany(p => p).Distinct().ToList();
        Assert.NotEmpty(places);

        var blocked = new List<string>();
        foreach (var place in places)
        {
            var eye = place.Transform.GetChild(0).Position;
            var bounds = place.GetComponent<Collider>()!.Bounds;
            // where the sight line from the eye to the place's centre first meets the place
            var at = SightLines.EntryPoint(eye, bounds.Center, bounds.Min, bounds.Max);
            foreach (var r in body.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.mesh == PrimitiveMesh.Cube && r.sharedMaterial?.Color.A >= 1f && SightLines.SegmentCrossesUnitCube(r.LocalToWorldMatrix, eye, at))
                {
                    blocked.Add($"{place.Name} behind {r.Object.Name}");
                }
            }
        }
        Assert.Empty(blocked);
    }
}
