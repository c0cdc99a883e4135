namespace Countersteer.Online.Protocol;

/// <summary>The protocol's fixed numbers: version, channels and the size limits both ends hold each other to.</summary>
internal static class Wire
{
    /// <summary>First byte of every message and of the connection request; a change to any layout bumps it.</summary>
    public const byte Version = 1;

    /// <summary>Bytes before the payload: version, then message type.</summary>
    public const int HeaderSize = 2;

    /// <summary>Reliable ordered: lobby and room messages.</summary>
    public const byte ControlChannel = 0;

    /// <summary>Unreliable sequenced: car state from a client, and relayed car state of the room's first player slot.</summary>
    public const byte StateChannel = 1;

    /// <summary>
    /// The server relays each player's states on a channel of its own (state channel + its slot in the room), so
    /// sequencing drops only an older state of the same player, never one of another player that came later.
    /// </summary>
    public const int ChannelCount = StateChannel + RoomOptions.MaxPlayersLimit;

    /// <summary>The largest control message a client may send.</summary>
    public const int MaxClientControlSize = 512;

    /// <summary>The largest message a server may send (a full room list); the client refuses anything larger.</summary>
    public const int MaxServerMessageSize = 64 * 1024;

    /// <summary>A car state message: header, view number, time, position, rotation, velocity, steer, wheel spin, lamp flags.</summary>
    public const int CarStateSize = HeaderSize + 4 + 8 + 12 + 16 + 12 + 4 + 4 + 1;

    /// <summary>Wire strings carry a one-byte length, so no string can claim more than this.</summary>
    public const int MaxStringBytes = 255;

    /// <summary>Rooms listed in one room-list message, at most; the client refuses more.</summary>
    public const int MaxListedRooms = 500;

    /// <summary>
    /// Packets the server's largest message may be split into, at the smallest packet size the transport starts
    /// with. Clients never send a message that needs splitting, so the server keeps no half-received ones.
    /// </summary>
    public const int MaxServerFragments = 8;

    /// <summary>Bytes of a packet's payload after the transport's header for a split message (10 bytes).</summary>
    public static int FragmentPayload => LiteNetLib.NetConstants.InitialMtu - LiteNetLib.NetConstants.FragmentedHeaderTotalSize;

    /// <summary>The most the server puts in one message: the room list is cut to a page of this.</summary>
    public static int MaxServerSendSize => MaxServerFragments * FragmentPayload;

    /// <summary>Live networked objects one player may own.</summary>
    public const int MaxObjectsPerPlayer = 16;

    /// <summary>The most bytes of data a networked object carries beside its creation (a car's paint and wheels).</summary>
    public const int MaxObjectDataSize = 64;

    /// <summary>View numbers are the owner's actor number times this, plus 1 to this minus 1.</summary>
    public const int ViewsPerActor = 1000;

    /// <summary>Bytes a client sends with its connection request: the version and this tag.</summary>
    public static ReadOnlySpan<byte> ConnectTag => "CSTR"u8;
}
