using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Checkpoint.Desktop.Replays;

namespace Checkpoint.Desktop.Tests.Replays;

/// <summary>Recordings opened up for tests: their blocks, a header rewritten (with its CRC made good again), the frame times one by one.</summary>
internal static class RecordingFiles
{
    /// <summary>Where each block starts and ends (after the magic and the version).</summary>
    public static List<(int Start, int End)> Blocks(byte[] bytes)
    {
        var blocks = new List<(int, int)>();
        int at = ReplayFormat.Magic.Length + 1;
        while (at < bytes.Length)
        {
            int start = at;
            ulong length = 0;
            for (int shift = 0; ; shift += 7)
            {
                byte b = bytes[at++];
                length |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) break;
            }
            at += (int)length + 4;
            blocks.Add((start, at));
        }
        return blocks;
    }

    /// <summary>The recording with its header's JSON changed by <paramref name="change"/>, every block's CRC still good.</summary>
    public static byte[] WithHeader(byte[] bytes, Action<JsonObject> change)
    {
        var (start, end) = Blocks(bytes)[0];
        int at = start;
        while (bytes[at] >= 0x80) at++;
        int recordsAt = at + 1;
        var json = JsonNode.Parse(bytes.AsSpan(recordsAt + 1, end - 4 - recordsAt - 1))!.AsObject();
        change(json);
        var records = new List<byte> { ReplayFormat.Header };
        records.AddRange(System.Text.Encoding.UTF8.GetBytes(json.ToJsonString()));
        var block = new List<byte>();
        Span<byte> varint = stackalloc byte[5];
        int n = ReplayFormat.WriteVarint(varint, (uint)records.Count);
        block.AddRange(varint[..n].ToArray());
        block.AddRange(records);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, ReplayFormat.Crc32(records.ToArray()));
        block.AddRange(crc);
        return [.. bytes.AsSpan(0, start), .. block, .. bytes.AsSpan(end)];
    }

    /// <summary>The time of every frame in order.</summary>
    public static List<float> FrameTimes(Recording recording) =>
        recording.Runs.SelectMany(r => Enumerable.Repeat(r.Seconds, r.Count)).ToList();
}
