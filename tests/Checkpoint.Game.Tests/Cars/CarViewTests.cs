using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Cars;

/// <summary>What the camera sees from the viewpoints of the shipped cars' hiding places.</summary>
public class CarViewTests
{
    public static TheoryData<string> Cars => RealContent.CarData();

    /// <summary>
    /// The body is drawn but has no colliders (presses go through it), so a body block over a hiding place hides
    /// it from the player while the hint loop and the ray casts still find it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cars))]
    public void No_body_block_stands_between_a_hiding_places_viewpoint_and_the_place(string name)
    {
        var host = new HeadlessHost(1);
        var car = host.Engine.Instantiate(RealContent.Source().Templates.Get(name), Vector3.Zero, Quaternion.Identity).GetComponent<Car>()!;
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

    /// <summary>
    /// Items in the microwave and the fridge lie inside their walls, and the items at the gas filler stand out of
    /// it: no corner of their blocks inside a wall, the filler's recess or a body panel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cars))]
    public void No_item_sticks_through_the_appliance_walls_or_the_gas_filler(string name)
    {
        var host = new HeadlessHost(1);
        var car = host.Engine.Instantiate(RealContent.Source().Templates.Get(name), Vector3.Zero, Quaternion.Identity).GetComponent<Car>()!;
        var body = car.Transform.Find("body")!.Object;
        var recess = car.Transform.Find("gas_recess")!.Object;
        var walls = new List<MeshRenderer>(body.GetComponentsInChildren<MeshRenderer>(true)) { recess.GetComponent<MeshRenderer>()! };
        foreach (var appliance in new[] { "fridge", "microwave" })
        {
            var o = car.Transform.Find(appliance)!.Object;
            walls.AddRange(o.Transform.Find($"{appliance}_door")!.Object.GetComponentsInChildren<MeshRenderer>(true)
                .Concat(new[] { "back", "left", "right", "top", "bottom" }.Select(w => o.Transform.Find(w)!.Object.GetComponent<MeshRenderer>()!)));
        }

        var through = new List<string>();
        foreach (var item in car.fridgeContraband.Concat(car.microwaveContraband).Concat(car.gasTankContraband))
        {
            foreach (var part in item.GetComponentsInChildren<MeshRenderer>(true))
            {
                // the corners of the part's box, pulled in a little (a rounded part does not fill its box)
                var m = part.LocalToWorldMatrix;
                for (int c = 0; c < 8; c++)
                {
                    var corner = Vector3.Transform(0.4f * new Vector3((c & 1) * 2 - 1, ((c >> 1) & 1) * 2 - 1, ((c >> 2) & 1) * 2 - 1), m);
                    foreach (var wall in walls)
                    {
                        if (!Matrix4x4.Invert(wall.LocalToWorldMatrix, out var inv)) continue;
                        var p = Vector3.Transform(corner, inv);
                        if (MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Y) < 0.5f && MathF.Abs(p.Z) < 0.5f) through.Add($"{item.Path}/{part.Object.Name} into {wall.Object.Path}");
                    }
                }
            }
        }
        Assert.Empty(through.Distinct());
    }
}
