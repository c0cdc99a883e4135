using System.Net;
using Countersteer.Online.Protocol;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Countersteer.Online.Tests;

/// <summary>
/// A client made of the bare transport: it speaks the protocol byte by byte and records every message with
/// the channel it came on, so tests see what a <see cref="RoomClient"/> would hide or refuse to send.
/// </summary>
internal sealed class RawPeer : IDisposable
{
    private readonly EventBasedNetListener _listener = new();

    public RawPeer(IPAddress? bind = null, PacketLayerBase? layer = null)
    {
        Manager = new NetManager(_listener, layer) { IPv6Enabled = false, ChannelsCount = Wire.ChannelCount };
        _listener.PeerConnectedEvent += peer => Server = peer;
        _listener.NetworkReceiveEvent += (_, reader, channel, _) =>
        {
            var data = reader.GetRemainingBytesSpan().ToArray();
            Received.Add((channel, data.Length > 1 ? (MessageType)data[1] : 0, data));
        };
        _listener.PeerDisconnectedEvent += (_, info) =>
        {
            Reason = info.Reason;
            if (info.AdditionalData is { AvailableBytes: 2 } extra) Error = (OnlineError)extra.GetRemainingBytesSpan()[1];
        };
        Manager.Start(bind ?? IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
    }

    public NetManager Manager { get; }

    public NetPeer? Server { get; private set; }

    public List<(byte channel, MessageType type, byte[] data)> Received { get; } = new();

    /// <summary>Why the connection ended, once it has.</summary>
    public DisconnectReason? Reason { get; private set; }

    /// <summary>The server's reason byte sent with a refusal or a drop.</summary>
    public OnlineError? Error { get; private set; }

    public bool Welcomed => Got(MessageType.Welcome);

    public void Connect(int port) => Manager.Connect(new IPEndPoint(IPAddress.Loopback, port), [Wire.Version, .. Wire.ConnectTag]);

    public void Pump() => Manager.PollEvents();

    public bool Got(MessageType type) => Received.Exists(m => m.type == type);

    public int Count(MessageType type) => Received.Count(m => m.type == type);

    /// <summary>The error of the latest refusal of <paramref name="request"/>, or null.</summary>
    public OnlineError? RefusalOf(MessageType request) =>
        Received.LastOrDefault(m => m.type == MessageType.RequestFailed && m.data[2] == (byte)request) is { data: { } d } ? (OnlineError)d[3] : null;

    public void Send(MessageType type, Action<PacketWriter>? body = null)
    {
        var w = new PacketWriter(Wire.MaxClientControlSize).Begin(type);
        body?.Invoke(w);
        Server!.Send(w.Written, Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
    }

    public void Dispose() => Manager.Stop();
}
