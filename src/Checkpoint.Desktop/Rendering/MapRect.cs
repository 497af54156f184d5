namespace Checkpoint.Desktop.Rendering;

/// <summary>
/// A rectangle of shadow-map texels, from (<see cref="X0"/>, <see cref="Y0"/>) up to but not taking in
/// (<see cref="X1"/>, <see cref="Y1"/>), as GL's copies and scissor take them.
/// </summary>
internal readonly record struct MapRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);

    /// <summary>The two share texels, or an edge (two parts that touch are copied as well in one piece).</summary>
    public bool Meets(in MapRect o) => X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;

    /// <summary>The two share texels.</summary>
    public bool Overlaps(in MapRect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    /// <summary>The smallest rectangle around both.</summary>
    public MapRect Join(in MapRect o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    /// <summary>
    /// Adds a rectangle to a set of rectangles that meet none of each other, joining it with every one it meets
    /// (and what the grown one then meets) so that the set stays apart. An empty one adds nothing.
    /// </summary>
    public static void AddJoined(List<MapRect> rects, MapRect r)
    {
        if (r.IsEmpty) return;
        for (int i = 0; i < rects.Count; i++)
        {
            if (!rects[i].Meets(r)) continue;
            r = r.Join(rects[i]);
            rects.RemoveAt(i);
            // the grown one may meet one passed over already
            i = -1;
        }
        rects.Add(r);
    }

    /// <summary>Joins rectangles, each time the two whose join adds the fewest texels, until at most <paramref name="most"/> are left.</summary>
    public static void JoinDownTo(List<MapRect> rects, int most)
    {
        while (rects.Count > Math.Max(most, 1))
        {
            int a = 0, b = 1;
            long least = long.MaxValue;
            for (int i = 0; i < rects.Count; i++)
            {
                for (int j = i + 1; j < rects.Count; j++)
                {
                    long added = rects[i].Join(rects[j]).Area - rects[i].Area - rects[j].Area;
                    if (added < least) (least, a, b) = (added, i, j);
                }
            }
            var joined = rects[a].Join(rects[b]);
            rects.RemoveAt(b);
            rects.RemoveAt(a);
            AddJoined(rects, joined);
        }
    }

    /// <summary>Whether the rectangle shares texels with any of the set.</summary>
    public static bool AnyOverlaps(List<MapRect> rects, in MapRect r)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            if (rects[i].Overlaps(r)) return true;
        }
        return false;
    }
}
