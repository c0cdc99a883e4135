using Countersteer.Online.Protocol;
using LiteNetLib;

namespace Countersteer.Online.Server;

/// <summary>Sends the server's messages to clients on the right channel and closes connections with a reason.</summary>
internal sealed class ServerTransport(NetManager manager)
{
    public void SendControl(ServerClient client, ReadOnlySpan<byte> message)
    {
        if (!client.Dropped) client.Peer.Send(message, Wire.ControlChannel, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Relays a car state of the player in room slot <paramref name="senderSlot"/>.</summary>
    public void SendState(ServerClient client, ReadOnlySpan<byte> message, int senderSlot)
    {
        if (!client.Dropped) client.Peer.Send(message, (byte)(Wire.StateChannel + senderSlot), DeliveryMethod.Sequenced);
    }

    /// <summary>Closes the client's connection, telling it why in two bytes: version and error.</summary>
    public void Disconnect(ServerClient client, OnlineError error) =>
        manager.DisconnectPeer(client.Peer, [Wire.Version, (byte)error]);
}
