using System.Numerics;

namespace PebbleStorm.Engine.Tweening;

/// <summary>
/// A path from the position where the tween starts through every waypoint, travelled at an even speed.
/// A Catmull-Rom path is cut into <c>samplesPerSegment</c> pieces per segment to measure its length;
/// progress maps to a distance along those pieces, so more samples give a more even speed. The ends of
/// the curve continue straight (the missing outer control points are mirrored), and every waypoint is
/// passed exactly, at the moment its share of the length is reached.
/// </summary>
internal sealed class PathTween : PropertyTween
{
    readonly Func<Vector3> m_Getter;
    readonly Action<Vector3> m_Setter;
    readonly Vector3[] m_Waypoints;
    readonly PathType m_Type;
    readonly int m_Samples;
    Vector3[] m_Points = [];
    // distance from the start at each sample: index = segment × samples + sample
    float[] m_Distances = [];

    /// <param name="waypoints">At least one point; the tween keeps this array, so pass it a copy.</param>
    public PathTween(TweenManager manager, object target, Func<Vector3> getter, Action<Vector3> setter,
        Vector3[] waypoints, float duration, PathType type, int samplesPerSegment)
        : base(manager, target, duration, TweenManager.DefaultEase)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_Waypoints = waypoints;
        m_Type = type;
        m_Samples = type == PathType.Linear ? 1 : Math.Max(1, samplesPerSegment);
    }

    /// <summary>New waypoints, as many as before, for the next time the path starts (a replayed flight from somewhere else).</summary>
    public void SetWaypoints(ReadOnlySpan<Vector3> waypoints)
    {
        if (waypoints.Length != m_Waypoints.Length)
            throw new ArgumentException($"This path has {m_Waypoints.Length} waypoints, not {waypoints.Length}.", nameof(waypoints));
        waypoints.CopyTo(m_Waypoints);
    }

    private protected override void Capture()
    {
        // a replayed path keeps its arrays: the same waypoints, the same number of samples
        if (m_Points.Length != m_Waypoints.Length + 1) m_Points = new Vector3[m_Waypoints.Length + 1];
        m_Points[0] = m_Getter();
        m_Waypoints.CopyTo(m_Points, 1);

        int segments = m_Points.Length - 1;
        if (m_Distances.Length != segments * m_Samples + 1) m_Distances = new float[segments * m_Samples + 1];
        float length = 0;
        var previous = m_Points[0];
        for (int segment = 0; segment < segments; segment++)
            for (int sample = 1; sample <= m_Samples; sample++)
            {
                var p = sample == m_Samples ? m_Points[segment + 1] : PointOn(segment, (float)sample / m_Samples);
                length += Vector3.Distance(previous, p);
                m_Distances[segment * m_Samples + sample] = length;
                previous = p;
            }
    }

    private protected override void Apply(float eased, float linear)
    {
        if (eased >= 1) { m_Setter(m_Points[^1]); return; }
        if (eased <= 0) { m_Setter(m_Points[0]); return; }
        float total = m_Distances[^1];
        if (total <= 0) { m_Setter(m_Points[0]); return; }

        float distance = eased * total;
        // last sample at or before the distance
        int lo = 0, hi = m_Distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (m_Distances[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = m_Distances[lo + 1] - m_Distances[lo];
        float within = span > 0 ? (distance - m_Distances[lo]) / span : 0;
        int segment = lo / m_Samples;
        float u = (lo % m_Samples + within) / m_Samples;
        m_Setter(PointOn(segment, u));
    }

    Vector3 PointOn(int segment, float u)
    {
        var p1 = m_Points[segment];
        var p2 = m_Points[segment + 1];
        if (m_Type == PathType.Linear) return TweenLerp.Vector3(p1, p2, u);
        var p0 = segment > 0 ? m_Points[segment - 1] : 2 * p1 - p2;
        var p3 = segment + 2 < m_Points.Length ? m_Points[segment + 2] : 2 * p2 - p1;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * p1 + (p2 - p0) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (3 * p1 - p0 - 3 * p2 + p3) * u3);
    }
}
