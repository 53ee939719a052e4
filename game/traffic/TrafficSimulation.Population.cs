using System.Numerics;

namespace Coachline.Game.Traffic;

// Vehicles appear and leave beyond a radius around the coach, so that the player never sees it.
public sealed partial class TrafficSimulation
{
    private PopulationPacer _pace = new(0.4f);

    private void KeepPopulation(float dt, in CoachProbe coach)
    {
        if (!coach.Present) return;
        var c = coach.Centre;
        _pace.Follow(c);

        for (int i = 0; i < _v.Length; i++)
        {
            if (!_v[i].Alive) continue;
            if (Vector3.DistanceSquared(_v[i].Position, c) > DespawnRadius * DespawnRadius) Remove(i);
        }

        int want = Math.Min(Target, _v.Length);
        if (_pace.TakeFill())
        {
            // The roads fill at once when the coach arrives (scene start, a move to another town).
            for (int tries = 0; AliveCount < want && tries < want * 4; tries++) SpawnBetween(c, FillRadius, SpawnOuterRadius, later: false);
            return;
        }
        if (!_pace.Due(dt)) return;
        while (AliveCount > want)
        {
            // Fewer wanted (a lighter setting): the furthest leaves first.
            int far = -1;
            float d = -1;
            for (int i = 0; i < _v.Length; i++)
                if (_v[i].Alive && Vector3.DistanceSquared(_v[i].Position, c) > d) { d = Vector3.DistanceSquared(_v[i].Position, c); far = i; }
            Remove(far);
        }
        if (AliveCount < want) SpawnBetween(c, SpawnRadius, SpawnOuterRadius, later: true);
    }

    private void SpawnBetween(Vector3 centre, float near, float far, bool later)
    {
        var places = _net.SpawnPlaces;
        var points = _net.SpawnPoints;
        var lanes = _net.Lanes;
        int count = 0;
        float n2 = near * near, f2 = far * far;
        // Only the places near the coach can lie within the ring; they come in the order of the whole list.
        foreach (int k in _spawnsNear.Within(centre, far))
        {
            float d2 = Vector3.DistanceSquared(points[k], centre);
            if (d2 >= n2 && d2 <= f2) _placeScratch[count++] = k;
        }
        if (count == 0) return;
        var (pick, at) = places[_placeScratch[_rng.Next(count)]];
        if (!Clear(pick, at, 14f)) return;
        var kind = PickKind();
        // Keep to the kinds whose slots are free, so that the view never has to resize a body.
        if (!FreeSlotFor(kind)) kind = VehicleKind.Car;
        // The whole body on its lane: a lorry put near a lane's start would stand back into the
        // junction's box behind it, across whoever is leaving it.
        float least = LengthOf(kind) + StandstillGap;
        if (at < least)
        {
            at = least;
            if (at > lanes[pick].Length || !Clear(pick, at, 14f)) return;
        }
        int lanePoint = 0;
        var lanePos = lanes[pick].PointAt(at, ref lanePoint, out _);
        float speed = MathF.Min(lanes[pick].PostedLimit, lanes[pick].LimitAt(at, lanePoint)) * 0.8f;
        int slot = Spawn(pick, at, kind, speed);
        if (slot < 0) return;
        _v[slot].Paint = _rng.Next(16);
        _v[slot].Keenness *= 0.88f + 0.17f * (float)_rng.NextDouble();
        if (later) NearestLaterSpawn = MathF.Min(NearestLaterSpawn, Vector3.Distance(lanePos, centre));
    }

    private bool FreeSlotFor(VehicleKind kind)
    {
        for (int i = 0; i < _v.Length; i++) if (!_v[i].Alive && SlotKind(i) == kind) return true;
        return false;
    }

    private VehicleKind PickKind()
    {
        int r = _rng.Next(100);
        return r < 62 ? VehicleKind.Car : r < 82 ? VehicleKind.Van : r < 92 ? VehicleKind.Lorry : VehicleKind.Bus;
    }

    // No vehicle within `room` metres of that spot on the lane.
    private bool Clear(int lane, float s, float room)
    {
        for (int i = 0; i < _v.Length; i++)
        {
            if (!_v[i].Alive || _v[i].Lane != lane) continue;
            if (_v[i].S > s - room && _v[i].S - _v[i].Length < s + room) return false;
        }
        return true;
    }
}
