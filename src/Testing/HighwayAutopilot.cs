using System.Numerics;
using Countersteer.Engine;
using Countersteer.Vehicles;
using Countersteer.Vehicles.Highway;

namespace Countersteer.Testing;

/// <summary>
/// Drives the highway's player car for tests, benchmarks and screenshots: it holds a cruising speed in the lane with the most
/// room ahead, moves over when a slower car blocks it and the next lane is clear, and brakes when boxed in.
/// It writes the input after the driving screen has, so it wins over the keyboard.
/// </summary>
public sealed class HighwayAutopilot : Behaviour
{
    public HighwayMode? game;
    /// <summary>km/h held on an open road.</summary>
    public float cruise = 150f;
    /// <summary>Metres it edges towards a car it is about to pass in the next lane, for near misses.</summary>
    public float hug = 0.45f;

    /// <summary>Seconds of good driving before it makes the run end, into a car ahead or, in bomb mode, by braking; never when negative. Time attack ends on its clock.</summary>
    public float endAfterSeconds = -1f;

    private int _lane = -1;
    private float _hold;
    private float _driven;

    protected override void LateUpdate()
    {
        var car = VehiclePhysics.ActiveCar;
        var traffic = game?.traffic;
        var lanes = traffic?.lanes;
        if (car is null || traffic is null || lanes is null || game is null || !game.running) return;
        var p = car.transform.position;
        _driven += Time.deltaTime;
        if (endAfterSeconds >= 0f && _driven >= endAfterSeconds && game.mode != HighwayGameMode.TimeAttack)
        {
            EndTheRun(car, traffic, lanes, p);
            return;
        }
        int here = lanes.LaneAt(p.X);
        if (_lane < 0 || lanes.DirectionOf(_lane) < 0) _lane = Math.Max(here, lanes.oncomingCount);

        float room = Room(traffic, _lane, p.Z, out float aheadSpeed);
        _hold -= Time.deltaTime;
        if (room < 80f && _hold <= 0f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                int next = _lane + side;
                if (next < lanes.oncomingCount || next >= lanes.count || !Clear(traffic, next, p.Z, car.speed / 3.6f)) continue;
                if (Room(traffic, next, p.Z, out _) > room + 15f) { _lane = next; _hold = 2.5f; break; }
            }
            room = Room(traffic, _lane, p.Z, out aheadSpeed);
        }
        // Until the move is over, whatever is ahead in the lane it is leaving counts too.
        if (here != _lane && Room(traffic, here, p.Z, out float hereSpeed) < room)
        {
            room = Room(traffic, here, p.Z, out _);
            aheadSpeed = hereSpeed;
        }

        var fwd = car.transform.forward;
        float error = lanes.CentreOf(_lane) + Hug(traffic, lanes, _lane, p.Z) - p.X;
        // Gentler at speed, where a little steering turns the car a lot.
        float ms = MathF.Max(5f, car.speed / 3.6f);
        float wantYaw = MathF.Atan(Math.Clamp(error * 0.12f, -0.25f, 0.25f)) * MathF.Min(1f, 20f / ms);
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        float steer = Math.Clamp((wantYaw - yaw) * 3f * MathF.Min(1f, 25f / ms), -1f, 1f);

        float target = room < 60f ? MathF.Min(cruise, aheadSpeed * 3.6f - 8f + room * 0.3f) : cruise;
        float kmh = car.speed;
        float throttle = kmh < target ? 1f : 0f;
        float brake = kmh > target + 6f || room < 12f ? 1f : 0f;
        car.SetDriverInput(steer, throttle, brake, false);
    }

    /// <summary>Bomb mode ends by slowing down; one-way and two-way by driving into the nearest car ahead.</summary>
    private void EndTheRun(Vehicle car, HighwayTraffic traffic, HighwayLanes lanes, Vector3 p)
    {
        if (game!.mode == HighwayGameMode.Bomb)
        {
            car.SetDriverInput(0f, 0f, 1f, false);
            return;
        }
        float nearest = float.MaxValue, x = p.X;
        var cars = traffic.cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            float ahead = c.z - p.Z;
            if (!c.onRoad || ahead < 3f || ahead >= nearest) continue;
            nearest = ahead;
            x = c.x;
        }
        var fwd = car.transform.forward;
        float wantYaw = MathF.Atan2(x - p.X, MathF.Max(8f, MathF.Min(nearest, 60f)));
        float steer = Math.Clamp((wantYaw - MathF.Atan2(fwd.X, fwd.Z)) * 2.5f, -1f, 1f);
        car.SetDriverInput(steer, 1f, 0f, false);
    }

    /// <summary>The sideways offset towards the nearer of the cars about to be passed in the lanes beside.</summary>
    private float Hug(HighwayTraffic traffic, HighwayLanes lanes, int lane, float z)
    {
        float nearest = 30f, side = 0f;
        var cars = traffic.cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.onRoad || c.signalling || Math.Abs(c.lane - lane) != 1) continue;
            float ahead = c.z - z;
            if (ahead < 0f || ahead >= nearest) continue;
            nearest = ahead;
            side = c.lane > lane ? 1f : -1f;
        }
        return side * hug;
    }

    /// <summary>Metres free ahead in a lane and the speed (m/s) of whatever ends it.</summary>
    private static float Room(HighwayTraffic traffic, int lane, float z, out float speed)
    {
        float best = 1000f;
        speed = 100f;
        var cars = traffic.cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.onRoad || (c.lane != lane && c.targetLane != lane)) continue;
            float gap = c.z - c.halfLength - (z + 2.5f);
            if (gap < -4f || gap >= best) continue;
            best = MathF.Max(0f, gap);
            speed = c.direction > 0 ? c.speed : 0f;
        }
        return best;
    }

    /// <summary>No car beside the player in a lane, nor one ahead that the player would close on while moving over.</summary>
    private static bool Clear(HighwayTraffic traffic, int lane, float z, float speed)
    {
        var cars = traffic.cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.onRoad || (c.lane != lane && c.targetLane != lane)) continue;
            float dz = c.z - z, closing = MathF.Max(0f, speed - c.speed * c.direction) * 3f;
            if (dz > -(c.halfLength + 9f) && dz < c.halfLength + 9f + closing) return false;
        }
        return true;
    }
}
