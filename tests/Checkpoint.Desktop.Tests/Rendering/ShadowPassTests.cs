using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.Rendering;

/// <summary>
/// What a pass over part of the shadow map copies back and draws: the rectangles around where casters were and
/// are, kept few and apart, and the casters grouped for as few draws as their shapes allow.
/// </summary>
public class ShadowPassTests
{
    [Fact]
    public void Rectangles_that_meet_are_joined_into_one_and_those_apart_stay_apart()
    {
        var rects = new List<MapRect>();
        MapRect.AddJoined(rects, new MapRect(0, 0, 10, 10));
        MapRect.AddJoined(rects, new MapRect(100, 100, 110, 120));
        MapRect.AddJoined(rects, new MapRect(30, 0, 40, 10));
        MapRect.AddJoined(rects, new MapRect(5, 5, 5, 50));
        Assert.Equal(3, rects.Count);
        // this one meets the first only, but once joined the grown one reaches the third: all three become one
        MapRect.AddJoined(rects, new MapRect(8, 2, 30, 4));
        Assert.Equal([new MapRect(100, 100, 110, 120), new MapRect(0, 0, 40, 10)], rects);
        // touching at an edge is copied as one piece
        MapRect.AddJoined(rects, new MapRect(40, 10, 45, 12));
        Assert.Equal([new MapRect(100, 100, 110, 120), new MapRect(0, 0, 45, 12)], rects);
    }

    [Fact]
    public void Past_the_most_rectangles_the_two_that_grow_least_are_joined()
    {
        var rects = new List<MapRect>();
        foreach (var r in new[] { new MapRect(0, 0, 10, 10), new MapRect(12, 0, 22, 10), new MapRect(500, 500, 510, 510), new MapRect(900, 0, 910, 10) })
        {
            MapRect.AddJoined(rects, r);
        }
        MapRect.JoinDownTo(rects, 3);
        Assert.Equal([new MapRect(500, 500, 510, 510), new MapRect(900, 0, 910, 10), new MapRect(0, 0, 22, 10)], rects);
        MapRect.JoinDownTo(rects, 1);
        Assert.Equal([new MapRect(0, 0, 910, 510)], rects);
        Assert.True(MapRect.AnyOverlaps(rects, new MapRect(909, 509, 950, 950)));
        Assert.False(MapRect.AnyOverlaps(rects, new MapRect(910, 0, 950, 950)), "sharing an edge is no overlap");
    }

    [Fact]
    public void A_board_lying_along_the_light_covers_the_texels_of_its_own_corners_not_those_of_its_world_box()
    {
        // a light looking along the world's diagonal in the ground plane, 64 texels a unit
        const float clipPerUnit = 2f * 64f / ShadowMap.Size;
        var toClip = Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateScale(clipPerUnit, clipPerUnit, 0.01f);
        // a plank 4 long turned to lie along that diagonal: its world box is a 2.8 by 2.8 square
        var plank = new Bounds(Vector3.Zero, new Vector3(4f, 0.1f, 0.1f));
        var world = Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(1, 1, 0);

        var own = ShadowMap.TexelRect(plank, world * toClip);
        var worldBox = ShadowMap.TexelRect(PrimitiveBounds.Transform(plank, world), toClip);

        var lo = plank.Min;
        var hi = plank.Max;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) != 0 ? hi.X : lo.X, (k & 2) != 0 ? hi.Y : lo.Y, (k & 4) != 0 ? hi.Z : lo.Z);
            var c = Vector3.Transform(corner, world * toClip);
            float x = (c.X * 0.5f + 0.5f) * ShadowMap.Size, y = (c.Y * 0.5f + 0.5f) * ShadowMap.Size;
            // a texel of room all round
            Assert.True(x >= own.X0 + 1 && x <= own.X1 - 1 && y >= own.Y0 + 1 && y <= own.Y1 - 1, $"{corner} at ({x}, {y}) outside {own}");
        }
        Assert.InRange(own.X1 - own.X0, 6, 12);
        Assert.InRange(worldBox.X1 - worldBox.X0, 250, 270);
        Assert.True(ShadowMap.TexelRect(plank, Matrix4x4.CreateTranslation(40, 0, 0) * toClip).IsEmpty, "wholly off the map");
    }

    [Fact]
    public void Depth_copies_of_one_shape_share_a_group_whatever_their_materials_and_a_cut_seat_adds_its_two_pieces()
    {
        var host = new HeadlessHost();
        MeshRenderer Renderer(PrimitiveMesh mesh, Color colour, Vector3 at, bool skinned = false)
        {
            var o = host.Engine.CreateObject("Part");
            o.Transform.Position = at;
            MeshRenderer r = skinned ? o.AddComponent<SkinnedMeshRenderer>() : o.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = new Material(colour.ToString(), colour);
            return r;
        }
        var seat = (SkinnedMeshRenderer)Renderer(PrimitiveMesh.Cube, Color.Green, Vector3.Zero, skinned: true);
        seat.SetBlendShapeWeight(0, 40f);
        var batches = new DepthBatches();
        for (int pass = 0; pass < 2; pass++)
        {
            batches.Clear();
            batches.Add(Renderer(PrimitiveMesh.Cube, Color.Red, new Vector3(1, 2, 3)), Matrix4x4.CreateTranslation(1, 2, 3));
            batches.Add(Renderer(PrimitiveMesh.Sphere, Color.Red, Vector3.Zero), Matrix4x4.Identity);
            batches.Add(Renderer(PrimitiveMesh.Cube, Color.White, Vector3.Zero), Matrix4x4.Identity);
            batches.Add(seat, seat.LocalToWorldMatrix);
        }
        Assert.Equal(4, batches.Count(PrimitiveMesh.Cube));
        Assert.Equal(1, batches.Count(PrimitiveMesh.Sphere));
        Assert.Equal(0, batches.Count(PrimitiveMesh.Capsule));
        // raylib reads column-major matrices: the translation sits in the last column
        var first = batches.Worlds(PrimitiveMesh.Cube)[0];
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(first.M14, first.M24, first.M34));
        var pieces = batches.Worlds(PrimitiveMesh.Cube).Skip(2).Take(2).Select(m => m.M14).ToList();
        Assert.True(pieces[0] < 0 && pieces[1] > 0, "the two halves of the cut seat part to either side");
    }
}
