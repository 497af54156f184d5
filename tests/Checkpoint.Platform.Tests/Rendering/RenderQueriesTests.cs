/*
 * Checks what a renderer is given to draw: the sorted lists RenderQueries.Collect gathers from the
 * tree, and the matrices that place the two halves of a cut seat. The first test collects, changes
 * a material and the camera, then collects again into the same list. The second needs no host,
 * since the pieces depend only on the blend shape weight.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Rendering;

public class RenderQueriesTests
{
    [Fact]
    public void Visible_renderers_split_into_opaque_and_transparent_sorted_back_to_front()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var paint = new Material("paint", Color.Red);
        var glass = new Material("glass", new Color(1, 1, 1, 0.3f));
        var camera = e.CreateObject("cam").AddComponent<Camera>();

        // Position is set after parenting and is in world space, so nearGlass lies at z 2 although
        // its parent is at z 5.
        MeshRenderer Add(string name, float z, Material? material, SceneObject? parent = null)
        {
            var obj = parent?.CreateChild(name) ?? e.CreateObject(name);
            obj.Transform.Position = new Vector3(0, 0, z);
            var r = obj.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            return r;
        }

        var body = Add("body", 5, paint);
        var nearGlass = Add("nearGlass", 2, glass, body.Object);
        var plain = Add("plain", 1, null);
        var farGlass = Add("farGlass", 9, glass);
        var hidden = Add("hidden", 3, paint);
        hidden.Enabled = false;
        var inactive = Add("inactive", 4, glass);
        inactive.Object.SetActive(false);
        var light = e.CreateObject("sun").AddComponent<DirectionalLight>();

        var list = RenderQueries.Collect(e, camera);
        // Opaque renderers come in tree order. One without a material counts as opaque.
        Assert.Equal([body, plain], list.Opaque);
        Assert.Equal([farGlass, nearGlass], list.Transparent);
        Assert.Equal([light], list.Lights);

        // a material that turns opaque moves its renderers to the opaque pass on the next collect
        glass.Alpha = 1;
        // The camera now has everything behind it, yet all four renderers are still listed:
        // Collect does not leave out what is out of view. Reusing the list must also clear its
        // earlier entries, or Transparent would not be empty.
        camera.Transform.Position = new Vector3(0, 0, 20);
        RenderQueries.Collect(e, camera, list);
        Assert.Equal([body, nearGlass, plain, farGlass], list.Opaque);
        Assert.Empty(list.Transparent);
    }

    [Fact]
    public void Cut_open_seat_pieces_tile_the_whole_mesh_and_part_as_the_weight_falls()
    {
        // Weight 100 is the closed seat and 0 the fully open one, so Opening runs against the
        // weight. Side -1 is the left half and 1 the right.
        var seat = new SkinnedMeshRenderer();
        seat.SetBlendShapeWeight(0, 100);
        Assert.True(seat.IsWhole);
        AssertSpan(seat.GetCutPiece(-1), -0.5f, 0f);
        AssertSpan(seat.GetCutPiece(1), 0f, 0.5f);

        seat.SetBlendShapeWeight(0, 0);
        Assert.Equal(1f, seat.Opening);
        var right = seat.GetCutPiece(1);
        // The inner edge of the right half sat at x 0 while closed. Its bottom edge stays at -0.5,
        // so the half does not sink or lift there.
        Assert.True(Vector3.Transform(new Vector3(-0.5f, 0, 0), right).X > 0.1f, "the halves part");
        Assert.Equal(-0.5f, Vector3.Transform(new Vector3(0, -0.5f, 0), right).Y, 4);

        // Follows the left and right edges of a mesh one unit wide through the matrix. The top
        // must stay at 0.5, so a piece is squeezed in width only.
        static void AssertSpan(Matrix4x4 piece, float from, float to)
        {
            Assert.Equal(from, Vector3.Transform(new Vector3(-0.5f, 0, 0), piece).X, 4);
            Assert.Equal(to, Vector3.Transform(new Vector3(0.5f, 0, 0), piece).X, 4);
            Assert.Equal(0.5f, Vector3.Transform(new Vector3(0, 0.5f, 0), piece).Y, 4);
        }
    }
}
