using System.Buffers.Binary;
using System.Net;
using LiteNetLib.Layers;

namespace Countersteer.Online.Tests;

/// <summary>
/// A hostile client's last step before the wire: every part of a split message it sends claims
/// <see cref="PartsClaimed"/> parts, so the receiver waits for parts that never come; with
/// <see cref="Bundle"/> each part also travels inside a bundle packet, as the transport packs small packets.
/// </summary>
public sealed class SplitForger(ushort partsClaimed, bool bundle) : PacketLayerBase(0)
{
    private const int SplitFlag = 0x80;
    private const int BundleProperty = 13;

    public ushort PartsClaimed { get; } = partsClaimed;

    public bool Bundle { get; } = bundle;

    public int Forged { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        // Channeled packet: property, sequence (2), channel, then part id (2), part number (2), parts in all (2).
        if ((data[offset] & SplitFlag) == 0 || (data[offset] & 0x1F) != 1 || length < 10) return;
        Forged++;
        BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(offset + 8), PartsClaimed);
        if (!Bundle) return;
        var bundled = new byte[length + 3];
        bundled[0] = BundleProperty;
        BinaryPrimitives.WriteUInt16LittleEndian(bundled.AsSpan(1), (ushort)length);
        Array.Copy(data, offset, bundled, 3, length);
        data = bundled;
        offset = 0;
        length = bundled.Length;
    }
}
