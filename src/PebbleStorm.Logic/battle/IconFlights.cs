using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// The burst flights a node has played and that are idle now, kept on the node their copies fly under, so the
/// next flight of the same pick-ups replays one instead of copying nodes and building tweens again. Idle
/// copies wait out of the node's children, under an inactive root of their own; they go with the node.
/// </summary>
internal sealed class IconFlights : Component
{
    readonly List<IconAnimation> m_Idle = new();
    Node? m_Resting;

    /// <summary>Where copies wait between flights: out of sight and out of the flying node's children.</summary>
    public Node Resting
    {
        get
        {
            if (m_Resting == null)
            {
                m_Resting = new Node("IconFlights", Scene);
                m_Resting.SetActive(false);
            }
            return m_Resting;
        }
    }

    protected override void OnDestroy()
    {
        if (m_Resting is { IsDestroyed: false }) m_Resting.Destroy();
    }

    /// <summary>An idle flight that can fly copies of <paramref name="nodes"/> into <paramref name="endTrans"/>, taken out of the pool; null if none can.</summary>
    public IconAnimation? Take(List<Node> nodes, Node endTrans)
    {
        for (int i = 0; i < m_Idle.Count; i++)
        {
            var flight = m_Idle[i];
            if (!flight.Fits(nodes, endTrans)) continue;
            m_Idle[i] = m_Idle[^1];
            m_Idle.RemoveAt(m_Idle.Count - 1);
            return flight;
        }
        return null;
    }

    public void Return(IconAnimation flight) => m_Idle.Add(flight);
}
