using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Vehicles.Highway;

/// <summary>
/// The highway under the player: a fixed ring of road pieces along +z from this object's position. As the
/// player moves on, pieces left behind are moved to the front, so kilometres of road cost no more objects
/// than the first few hundred metres.
/// </summary>
public sealed class HighwayRoad : Behaviour
{
    public HighwayRoadLook look = new();

    private Transform[] _pieces = Array.Empty<Transform>();
    private int _first;
    private float _backZ;
    private float _length;
    private float _behind;

    /// <summary>Whether <see cref="Build"/> has run.</summary>
    public bool built => _pieces.Length > 0;
    public int pieceCount => _pieces.Length;
    /// <summary>World z where the road starts behind the player and where it ends ahead.</summary>
    public float backZ => _backZ;
    public float frontZ => _backZ + _pieces.Length * _length;
    /// <summary>Times a piece was moved to the front.</summary>
    public int recycled { get; private set; }
    public HighwayLanes? lanes { get; private set; }

    /// <summary>Lays the road out around <paramref name="startZ"/>, far enough ahead to fill the view.</summary>
    public void Build(HighwaySettings settings, HighwayLanes roadLanes, float startZ)
    {
        if (built) throw new InvalidOperationException($"HighwayRoad on '{gameObject.path}' is already built.");
        lanes = roadLanes;
        _length = MathF.Max(5f, settings.segmentLength);
        _behind = MathF.Max(_length, settings.roadBehind);
        int count = (int)MathF.Ceiling((_behind + settings.viewDistance + _length) / _length) + 1;
        FillMissingMaterials();
        var markings = HighwayRoadPieces.Markings(roadLanes, _length);
        _pieces = new Transform[count];
        _backZ = startZ - _behind;
        var origin = transform.position;
        for (int i = 0; i < count; i++)
        {
            var piece = HighwayRoadPieces.Build(transform, i, roadLanes, _length, markings, look);
            piece.transform.position = new Vector3(origin.X, origin.Y, _backZ + i * _length);
            _pieces[i] = piece.transform;
        }
        _first = 0;
    }

    /// <summary>
    /// Moves the pieces the player has left behind to the front of the road. <paramref name="headingZ"/> is
    /// the z of the car's nose direction: a car turned round (below −0.5) keeps the long stretch ahead of it
    /// towards −z, so a U-turn never runs off the end of the road.
    /// </summary>
    public void Advance(float playerZ, float headingZ = 1f)
    {
        if (!built) return;
        if (headingZ < -0.5f) reversed = true;
        else if (headingZ > 0.5f) reversed = false;
        if (!reversed)
        {
            while (playerZ - _behind > _backZ + _length) BackToFront();
            while (playerZ - _behind < _backZ) FrontToBack();
        }
        else
        {
            while (playerZ + _behind < frontZ - _length) FrontToBack();
            while (playerZ + _behind > frontZ) BackToFront();
        }
    }

    /// <summary>Whether the road is laid out for a car facing −z.</summary>
    public bool reversed { get; private set; }

    private void BackToFront()
    {
        var piece = _pieces[_first];
        var p = piece.position;
        piece.position = new Vector3(p.X, p.Y, frontZ);
        _backZ += _length;
        _first = (_first + 1) % _pieces.Length;
        recycled++;
    }

    private void FrontToBack()
    {
        int last = (_first + _pieces.Length - 1) % _pieces.Length;
        var piece = _pieces[last];
        var p = piece.position;
        _backZ -= _length;
        piece.position = new Vector3(p.X, p.Y, _backZ);
        _first = last;
        recycled++;
    }

    private void FillMissingMaterials()
    {
        look.asphalt ??= Plain("Asphalt", new Color(0.2f, 0.21f, 0.23f, 1f));
        look.marking ??= Plain("Lane paint", new Color(0.92f, 0.92f, 0.88f, 1f));
        look.barrier ??= Plain("Barrier", new Color(0.62f, 0.64f, 0.66f, 1f));
        look.verge ??= Plain("Verge", new Color(0.28f, 0.42f, 0.2f, 1f));
        look.prop ??= Plain("Lamp post", new Color(0.35f, 0.36f, 0.38f, 1f));
        look.lampHead ??= Plain("Lamp head", new Color(1f, 0.92f, 0.7f, 1f));
        look.trunk ??= Plain("Trunk", new Color(0.36f, 0.25f, 0.16f, 1f));
        look.foliage ??= Plain("Foliage", new Color(0.2f, 0.36f, 0.16f, 1f));
    }

    private static Material Plain(string name, Color colour) => new() { name = name, color = colour };
}
