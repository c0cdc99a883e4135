using System.Numerics;

namespace Countersteer.Online;

/// <summary>A networked object as created: view number, owner's actor number, template name, pose and group.</summary>
public sealed record NetworkObjectInfo(int ViewId, int OwnerActor, string Template, Vector3 Position, Quaternion Rotation, byte Group);
