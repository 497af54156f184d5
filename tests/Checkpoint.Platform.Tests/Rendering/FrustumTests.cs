using System.Numerics;

namespace Checkpoint.Platform.Tests.Rendering;

public class FrustumTests
{
    // a camera at the origin looking along +Z, 90 degrees up and down, square, seeing from 1 to 10 units
    private static readonly Frustum View = new(Camera.Perspective(90f, 1f, 1f, 10f));

    public static TheoryData<Vector3, float, bool> Boxes => new()
    {
        { new Vector3(0, 0, 5), 1f, true },      // straight ahead
        { new Vector3(0, 0, -3), 1f, false },    // behind
        { new Vector3(0, 0, 12), 1f, false },    // past the far plane
        { new Vector3(10.4f, 0, 10), 1f, true }, // its corner pokes in at the right edge
        { new Vector3(12, 0, 10), 1f, false },   // just right of the view
        { new Vector3(0, 0, 10.9f), 2f, true },  // reaches back over the far plane
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_kept_when_any_of_it_may_be_inside(Vector3 center, float size, bool kept)
    {
        Assert.Equal(kept, View.Intersects(new Bounds(center, new Vector3(size))));
    }

    [Fact]
    public void A_swept_box_is_kept_when_its_path_crosses_the_view_though_neither_end_is_in_it()
    {
        var box = new Bounds(new Vector3(-20, 0, 5), Vector3.One);
        Assert.False(View.Intersects(box));
        // left of the view, swept to its right side: the path crosses the view
        Assert.True(View.IntersectsSwept(box, new Vector3(40, 0, 0)));
        // swept further left, or straight up, it never enters
        Assert.False(View.IntersectsSwept(box, new Vector3(-10, 0, 0)));
        Assert.False(View.IntersectsSwept(box, new Vector3(0, 30, 0)));
        // an end inside is enough
        Assert.True(View.IntersectsSwept(new Bounds(new Vector3(0, 0, 5), Vector3.One), new Vector3(0, 50, 0)));
    }
}
