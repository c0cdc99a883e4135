using System.Numerics;

namespace Countersteer.Online.Protocol;

/// <summary>The layouts that both ends write and read: car state, networked objects and the room list.</summary>
internal static class MessageCodec
{
    [Flags]
    public enum CreateRoomFlags : byte
    {
        None = 0,
        HasName = 1,
        HasOptions = 2,
        All = HasName | HasOptions,
    }

    public static void WriteCarState(PacketWriter w, MessageType type, int viewId, in CarState s)
    {
        w.Begin(type);
        w.WriteInt32(viewId);
        w.WriteDouble(s.Time);
        w.WriteVector3(s.Position);
        w.WriteQuaternion(s.Rotation);
        w.WriteVector3(s.Velocity);
        w.WriteSingle(s.Steer);
        w.WriteSingle(s.WheelSpin);
        w.WriteByte((byte)((s.BrakeLights ? 1 : 0) | (s.Headlights ? 2 : 0)));
    }

    /// <summary>Reads the car state after the header; a non-finite number or an unknown lamp bit is an error.</summary>
    public static CarState ReadCarState(ref PacketReader r, out int viewId)
    {
        viewId = r.ReadInt32();
        var s = new CarState
        {
            Time = r.ReadDouble(),
            Position = r.ReadVector3(),
            Rotation = r.ReadQuaternion(),
            Velocity = r.ReadVector3(),
            Steer = r.ReadSingle(),
            WheelSpin = r.ReadSingle(),
        };
        byte lamps = r.ReadByte();
        if ((lamps & ~3) != 0) throw new ProtocolException($"lamp flags {lamps} hold unknown bits");
        s.BrakeLights = (lamps & 1) != 0;
        s.Headlights = (lamps & 2) != 0;
        r.ExpectEnd();
        return s;
    }

    public static void WriteObject(PacketWriter w, NetworkObjectInfo o)
    {
        w.WriteInt32(o.ViewId);
        w.WriteInt32(o.OwnerActor);
        w.WriteString(o.Template);
        w.WriteVector3(o.Position);
        w.WriteQuaternion(o.Rotation);
        w.WriteByte(o.Group);
    }

    public static NetworkObjectInfo ReadObject(ref PacketReader r)
    {
        int viewId = r.ReadInt32();
        int owner = r.ReadInt32();
        string template = r.ReadString();
        Vector3 position = r.ReadVector3();
        Quaternion rotation = r.ReadQuaternion();
        byte group = r.ReadByte();
        return new NetworkObjectInfo(viewId, owner, template, position, rotation, group);
    }

    /// <summary>The actor a view number belongs to, or 0 when the number is outside every actor's range.</summary>
    public static int OwnerOfView(int viewId) =>
        viewId > 0 && viewId % Wire.ViewsPerActor != 0 ? viewId / Wire.ViewsPerActor : 0;
}
