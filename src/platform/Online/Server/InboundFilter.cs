using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Countersteer.Online.Server;

/// <summary>
/// Sees every datagram before the transport does: counts them, so the server knows when its socket is empty,
/// and stops split messages from clients. A client's messages all fit one packet, so a split one is hostile:
/// the transport would keep its parts until the last arrived (65535 parts announced cost it half a megabyte
/// each), so they never reach it and their sender is marked to be dropped.
/// </summary>
internal sealed class InboundFilter() : PacketLayerBase(0)
{
    // The transport's packet header: property in the low five bits of the first byte, the split flag in the top one.
    private const int PropertyMask = 0x1F;
    private const int SplitFlag = 0x80;
    private const int ChanneledProperty = 1;
    private const int MergedProperty = 13;
    private const int MaxMergedDepth = 4;

    private readonly List<NetPeer> _splitSenders = new();

    /// <summary>Datagrams seen since the start.</summary>
    public long Datagrams { get; private set; }

    /// <summary>Datagrams stopped for carrying part of a split message.</summary>
    public long SplitDropped { get; private set; }

    /// <summary>Connected peers that sent part of a split message since the last <see cref="TakeSplitSenders"/>.</summary>
    public bool HasSplitSenders => _splitSenders.Count > 0;

    public void TakeSplitSenders(List<NetPeer> into)
    {
        into.AddRange(_splitSenders);
        _splitSenders.Clear();
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        Datagrams++;
        if (!CarriesSplitPart(data.AsSpan(0, length), 0)) return;
        SplitDropped++;
        length = 0;
        if (endPoint is NetPeer peer && !_splitSenders.Contains(peer)) _splitSenders.Add(peer);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    /// <summary>A split part, or a bundle of packets holding one (bundles may nest).</summary>
    internal static bool CarriesSplitPart(ReadOnlySpan<byte> packet, int depth)
    {
        if (packet.IsEmpty) return false;
        int property = packet[0] & PropertyMask;
        if (property == ChanneledProperty) return (packet[0] & SplitFlag) != 0;
        if (property != MergedProperty) return false;
        if (depth >= MaxMergedDepth) return true;
        int at = 1;
        while (at + 2 <= packet.Length)
        {
            int size = BinaryPrimitives.ReadUInt16LittleEndian(packet[at..]);
            if (size == 0) break;
            at += 2;
            if (packet.Length - at < size) break;
            if (CarriesSplitPart(packet.Slice(at, size), depth + 1)) return true;
            at += size;
        }
        return false;
    }
}
