using Platform.Core;
using Platform.Navigation;

namespace Content.City;

/// <summary>The city's drivable area for navigation agents: every road edge's centreline as a chain of links.</summary>
public static class CityNavigation
{
    public static NavGraph Build(Engine engine, RoadNetwork network)
    {
        var graph = NavGraph.Of(engine);
        var atJunction = new int[network.Junctions.Count];
        for (int j = 0; j < atJunction.Length; j++) atJunction[j] = graph.AddNode(Geo.World(network.Junctions[j].Position));
        foreach (var e in network.Edges)
        {
            int prev = atJunction[e.From];
            // The centreline's inner points; its ends are the junctions themselves.
            for (int i = 1; i < e.Points.Length - 1; i++)
            {
                int n = graph.AddNode(Geo.World(e.Points[i]));
                graph.Link(prev, n);
                prev = n;
            }
            graph.Link(prev, atJunction[e.To]);
        }
        return graph;
    }
}
