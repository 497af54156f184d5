using System.Globalization;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Replays;

/// <summary>
/// The state a recording holds for every second of its run, and what a replay compares: the game's own
/// <see cref="PlayState"/> and one hash over the parts that a press or a drag can hit, every collider of the physics
/// world (where its object stands and how it is turned), so that a door left shut or an item left in place shows even
/// where the game's counters agree. Objects without a collider (lettering, a HUD picture) are left out: a change of
/// looks alone does not make a replay part from its recording. The world's list is read as it is, without a walk
/// of the scene tree, so the hash costs a few microseconds a second.
/// </summary>
internal readonly record struct StateDigest(PlayState State, ulong Objects)
{
    /// <summary>The most bytes one digest takes in a record.</summary>
    public const int MaxBytes = 9 * 10 + 4 * 7 + 8 + 1;

    public static StateDigest Read(Engine engine, ref CarCycle? cycle) => new(PlayState.Read(engine, ref cycle), HashObjects(engine));

    /// <summary>FNV-1a over the number of colliders in the physics world and each one's world position and rotation, in the world's order.</summary>
    public static ulong HashObjects(Engine engine)
    {
        var physics = engine.Physics;
        ulong hash = Mix(14695981039346656037UL, (uint)physics.ColliderCount);
        for (int i = 0; i < physics.ColliderCount; i++)
        {
            var t = physics.ColliderAt(i).Transform;
            var p = t.Position;
            var r = t.Rotation;
            hash = Mix(Mix(Mix(hash, Bits(p.X)), Bits(p.Y)), Bits(p.Z));
            hash = Mix(Mix(Mix(Mix(hash, Bits(r.X)), Bits(r.Y)), Bits(r.Z)), Bits(r.W));
        }
        return hash;
    }

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    private static ulong Mix(ulong hash, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (byte)(value >> (i * 8));
            hash *= 1099511628211UL;
        }
        return hash;
    }

    public int Write(Span<byte> to)
    {
        var s = State;
        int n = 0;
        foreach (int v in (ReadOnlySpan<int>)[s.Scene, s.Level, s.CarIndex, s.CarProgress, s.Check, s.Checks, s.LevelsWon])
        {
            n += ReplayFormat.WriteVarint(to[n..], ReplayFormat.ZigZag(v));
        }
        to[n++] = (byte)((s.Playing ? 1 : 0) | (s.LevelWon ? 2 : 0));
        foreach (float f in (ReadOnlySpan<float>)[s.Money, s.Camera.X, s.Camera.Y, s.Camera.Z, s.CarPosition.X, s.CarPosition.Y, s.CarPosition.Z])
        {
            ReplayFormat.WriteFloat(to[n..], f);
            n += 4;
        }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(to[n..], Objects);
        return n + 8;
    }

    public static StateDigest ReadFrom(ref RecordReader r)
    {
        int scene = r.Int(), level = r.Int(), car = r.Int(), progress = r.Int(), check = r.Int(), checks = r.Int(), won = r.Int();
        byte flags = r.Byte();
        float money = r.Float();
        var camera = new Vector3(r.Float(), r.Float(), r.Float());
        var carAt = new Vector3(r.Float(), r.Float(), r.Float());
        ulong objects = r.UInt64();
        return new StateDigest(new PlayState(scene, level, car, progress, check, checks, (flags & 1) != 0, (flags & 2) != 0, won, money, camera, carAt), objects);
    }

    /// <summary>What differs from <paramref name="recorded"/>, in a few words, or null when nothing does.</summary>
    public string? Differences(StateDigest recorded)
    {
        var a = State;
        var b = recorded.State;
        var parts = new List<string>();
        void Compare<T>(string what, T now, T then)
        {
            if (!EqualityComparer<T>.Default.Equals(now, then)) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {Show(now)} (recorded {Show(then)})"));
        }
        Compare("scene", a.Scene, b.Scene);
        Compare("level", a.Level, b.Level);
        Compare("car", a.CarIndex, b.CarIndex);
        Compare("car progress", a.CarProgress, b.CarProgress);
        Compare("check", $"{a.Check}/{a.Checks}", $"{b.Check}/{b.Checks}");
        Compare("playing", a.Playing, b.Playing);
        Compare("level won", a.LevelWon, b.LevelWon);
        Compare("levels won", a.LevelsWon, b.LevelsWon);
        Compare("money", a.Money, b.Money);
        Compare("camera at", a.Camera, b.Camera);
        Compare("car at", a.CarPosition, b.CarPosition);
        if (parts.Count == 0 && Objects != recorded.Objects) parts.Add("the parts that take presses stand otherwise (one moved, turned, shown or hidden differently)");
        return parts.Count == 0 ? null : string.Join(", ", parts);
    }

    private static string Show<T>(T value) => value switch
    {
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})"),
        float f => f.ToString("0.##", CultureInfo.InvariantCulture),
        bool b => b ? "yes" : "no",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
