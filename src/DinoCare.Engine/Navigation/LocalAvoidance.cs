using System.Numerics;

namespace DinoCare.Engine.Navigation;

/// <summary>
/// Steering between agents by sampled reciprocal velocity obstacles. Each walking agent that has someone
/// near tries a fan of velocities around the one it wants and takes the cheapest: cost grows with the
/// departure from the wanted velocity and with how soon the velocity would bring it into contact with
/// another agent (each of two walking agents takes half of the dodge) or with something standing (a still
/// agent or a non-carving obstacle, dodged in full). Turns to the right are a little cheaper, so two agents
/// meeting head-on both keep right and pass. All candidate tables are fixed; nothing is allocated.
/// </summary>
internal sealed class LocalAvoidance
{
    /// <summary>How far ahead contacts are foreseen, in seconds.</summary>
    public const float HorizonSeconds = 1.5f;

    /// <summary>Extra gap kept between two agents, in metres.</summary>
    public const float MarginMeters = 0.05f;

    private const float CollisionWeight = 3f;

    /// <summary>Added to the cost of every velocity turned to the left of the wanted one.</summary>
    private const float LeftTurnCost = 0.05f;

    private static readonly float[] AngleDegrees = [0f, -15f, 15f, -30f, 30f, -45f, 45f, -65f, 65f, -90f, 90f, -125f, 125f, 180f];
    private static readonly float[] SpeedFactors = [1f, 0.6f, 0.25f];
    private static readonly float[] Cos = Table(MathF.Cos);
    private static readonly float[] Sin = Table(MathF.Sin);
    private Vector2[] _chosen = [];

    /// <summary>Replaces each wanted velocity in <paramref name="wanted"/> by the steered one.</summary>
    public void Steer(List<NavAgent> agents, List<NavFootprint> loose, Vector2[] wanted, int count)
    {
        if (_chosen.Length < count)
        {
            _chosen = new Vector2[wanted.Length];
        }

        for (int i = 0; i < count; i++)
        {
            _chosen[i] = Choose(agents, loose, wanted, count, i);
        }

        Array.Copy(_chosen, wanted, count);
    }

    private static float[] Table(Func<float, float> f)
    {
        var t = new float[AngleDegrees.Length];
        for (int i = 0; i < t.Length; i++)
        {
            t[i] = f(AngleDegrees[i] * MathF.PI / 180f);
        }

        return t;
    }

    /// <summary>Seconds until two discs with centres <paramref name="offset"/> apart meet when they close at <paramref name="relative"/>; 0 when touching and closing, infinity when never.</summary>
    private static float TimeToContact(Vector2 offset, Vector2 relative, float reach)
    {
        float c = offset.LengthSquared() - (reach * reach);
        float b = Vector2.Dot(offset, relative);
        if (c <= 0f)
        {
            return b > 0f ? 0f : float.PositiveInfinity;
        }

        float a = relative.LengthSquared();
        if (b <= 0f || a < 1e-12f)
        {
            return float.PositiveInfinity;
        }

        float disc = (b * b) - (a * c);
        return disc <= 0f ? float.PositiveInfinity : (b - MathF.Sqrt(disc)) / a;
    }

    private static Vector2 Choose(List<NavAgent> agents, List<NavFootprint> loose, Vector2[] wanted, int count, int self)
    {
        var pref = wanted[self];
        float prefSpeed = pref.Length();
        if (prefSpeed < 1e-4f)
        {
            return pref;
        }

        var me = agents[self];
        var p = me.Position2;
        var v = me.Velocity2;
        float r = me.Radius;
        float scan = (prefSpeed * HorizonSeconds * 2f) + r + MarginMeters;
        bool anyone = false;
        for (int j = 0; j < count && !anyone; j++)
        {
            if (j != self)
            {
                var other = agents[j];
                float reach = scan + other.Radius + (other.Velocity2.Length() * HorizonSeconds);
                anyone = Vector2.DistanceSquared(other.Position2, p) < reach * reach;
            }
        }

        for (int k = 0; k < loose.Count && !anyone; k++)
        {
            float reach = scan + loose[k].BoundingRadius;
            anyone = Vector2.DistanceSquared(loose[k].Centre, p) < reach * reach;
        }

        if (!anyone)
        {
            return pref;
        }

        var dir = pref / prefSpeed;
        float maxSpeed = MathF.Max(me.Speed, prefSpeed);
        var best = Vector2.Zero;
        float bestCost = Cost(agents, loose, wanted, count, self, Vector2.Zero, pref, maxSpeed, p, v, r) + LeftTurnCost;
        for (int a = 0; a < AngleDegrees.Length; a++)
        {
            var turned = new Vector2((dir.X * Cos[a]) + (dir.Y * Sin[a]), (-dir.X * Sin[a]) + (dir.Y * Cos[a]));
            for (int s = 0; s < SpeedFactors.Length; s++)
            {
                var candidate = turned * (prefSpeed * SpeedFactors[s]);
                float cost = Cost(agents, loose, wanted, count, self, candidate, pref, maxSpeed, p, v, r);
                if (AngleDegrees[a] > 0f)
                {
                    cost += LeftTurnCost;
                }

                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = candidate;
                }
            }
        }

        return best;
    }

    private static float Cost(List<NavAgent> agents, List<NavFootprint> loose, Vector2[] wanted, int count, int self,
        Vector2 candidate, Vector2 pref, float maxSpeed, Vector2 p, Vector2 v, float r)
    {
        float cost = Vector2.Distance(candidate, pref) / maxSpeed;
        float danger = 0f;
        for (int j = 0; j < count; j++)
        {
            if (j == self)
            {
                continue;
            }

            var other = agents[j];
            bool walking = wanted[j].LengthSquared() > 1e-8f;
            var relative = walking ? (2f * candidate) - v - other.Velocity2 : candidate - other.Velocity2;
            float t = TimeToContact(other.Position2 - p, relative, r + other.Radius + MarginMeters);
            if (t < HorizonSeconds)
            {
                danger = MathF.Max(danger, (HorizonSeconds - t) / HorizonSeconds);
            }
        }

        for (int k = 0; k < loose.Count; k++)
        {
            float t = TimeToContact(loose[k].Centre - p, candidate, r + loose[k].BoundingRadius + MarginMeters);
            if (t < HorizonSeconds)
            {
                danger = MathF.Max(danger, (HorizonSeconds - t) / HorizonSeconds);
            }
        }

        return cost + (CollisionWeight * danger);
    }
}
