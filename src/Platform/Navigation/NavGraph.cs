using System.Numerics;
using Platform.Core;

namespace Platform.Navigation;

/// <summary>
/// The drivable area as a graph of points joined by straight, two-way links (world space, metres). Agents find
/// their way over it; one graph per engine, found through <see cref="Of"/>.
/// </summary>
public sealed class NavGraph
{
    readonly List<Vector3> nodes = new();
    readonly List<List<int>> links = new();

    public int Count => nodes.Count;
    public Vector3 this[int node] => nodes[node];
    public IReadOnlyList<int> LinksOf(int node) => links[node];

    /// <summary>The engine's graph, created empty on first use.</summary>
    public static NavGraph Of(Engine engine)
    {
        var g = engine.Services.Find<NavGraph>();
        if (g is null)
        {
            g = new NavGraph();
            engine.Services.Set(g);
        }
        return g;
    }

    public int AddNode(Vector3 position)
    {
        nodes.Add(position);
        links.Add(new List<int>());
        return nodes.Count - 1;
    }

    /// <summary>Joins two nodes both ways. Throws when either index is not a node.</summary>
    public void Link(int a, int b)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(a);
        ArgumentOutOfRangeException.ThrowIfNegative(b);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(a, nodes.Count);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(b, nodes.Count);
        if (a == b || links[a].Contains(b)) return;
        links[a].Add(b);
        links[b].Add(a);
    }

    /// <summary>The node nearest a point, or -1 for an empty graph.</summary>
    public int Nearest(Vector3 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < nodes.Count; i++)
        {
            float d = Vector3.DistanceSquared(nodes[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Shortest way from <paramref name="from"/> to <paramref name="to"/> over the graph (A*), written into
    /// <paramref name="corners"/>: the nearest node to the start, the nodes between, and the destination itself.
    /// False, with <paramref name="corners"/> empty, when no way joins them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        int start = Nearest(from), goal = Nearest(to);
        if (start < 0) return false;
        var cost = new float[nodes.Count];
        var via = new int[nodes.Count];
        Array.Fill(cost, float.MaxValue);
        Array.Fill(via, -1);
        var open = new PriorityQueue<int, float>();
        cost[start] = 0f;
        open.Enqueue(start, Vector3.Distance(nodes[start], nodes[goal]));
        while (open.TryDequeue(out int n, out _))
        {
            if (n == goal) break;
            foreach (int m in links[n])
            {
                float c = cost[n] + Vector3.Distance(nodes[n], nodes[m]);
                if (c >= cost[m]) continue;
                cost[m] = c;
                via[m] = n;
                open.Enqueue(m, c + Vector3.Distance(nodes[m], nodes[goal]));
            }
        }
        if (cost[goal] == float.MaxValue) return false;
        for (int n = goal; n != -1; n = via[n]) corners.Add(nodes[n]);
        corners.Reverse();
        corners.Add(to);
        return true;
    }
}
