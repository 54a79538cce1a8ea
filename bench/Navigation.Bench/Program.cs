/*
 * Builds a generated town in a headless host, times its navigation mesh and prints the figures.
 * The order matters: the first sample and, after seven rebuilds, the first path query are timed
 * cold, and the 500 measured queries follow a second of untimed ones. One path object serves every
 * query, so its corners are read before the next call.
 */
using System.Diagnostics;
using System.Numerics;
using Schoolyard.Engine;
using Schoolyard.Navigation.Bench;

// Prints how long the town's navigation mesh takes to build and to answer path queries.
Log.ConsoleLevel = LogLevel.Warning;
var host = new HeadlessHost(new RuntimeServices());
host.Runtime.LoadSceneFromObjects("Town", Town.Build(seed: 7, out var buildings, out var trees));
host.Step();

var cold = Stopwatch.StartNew();
NavMesh.SamplePosition(Vector3.Zero, out _, 1f);
var firstBuild = cold.Elapsed.TotalMilliseconds;
var builds = new List<double>();
for (var i = 0; i < 7; i++)
{
    var watch = Stopwatch.StartNew();
    NavMesh.Rebuild();
    // Sampling inside the timed span counts any building that Rebuild leaves until the mesh is
    // next asked.
    NavMesh.SamplePosition(Vector3.Zero, out _, 1f);
    builds.Add(watch.Elapsed.TotalMilliseconds);
}

Vector3 RandomPoint(Random rng)
{
    // Draws again until a point lies within 0.01 of the mesh, so it ends only if the mesh covers
    // part of the town.
    while (true)
    {
        var p = new Vector3(((float)rng.NextDouble() - 0.5f) * Town.Size, 0, ((float)rng.NextDouble() - 0.5f) * Town.Size);
        if (NavMesh.SamplePosition(p, out var onMesh, 0.01f)) return onMesh;
    }
}

var path = new NavMeshPath();
var warmUp = new Random(5);
Vector3 a = RandomPoint(warmUp), b = RandomPoint(warmUp);
cold.Restart();
NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
var firstQuery = cold.Elapsed.TotalMilliseconds;
// A second of queries first, so that the runtime has compiled the search fully before it is timed.
var warm = Stopwatch.StartNew();
while (warm.Elapsed.TotalSeconds < 1) NavMesh.CalculatePath(RandomPoint(warmUp), RandomPoint(warmUp), NavMesh.AllAreas, path);

const int queries = 500;
// A generator of its own keeps these pairs the same however many warm-up queries the second
// allowed.
var pairs = new Random(11);
var times = new List<double>();
long corners = 0, complete = 0;
double length = 0;
for (var i = 0; i < queries; i++)
{
    // Both ends are picked before the watch starts, which keeps the sampling out of the query's
    // time.
    Vector3 from = RandomPoint(pairs), to = RandomPoint(pairs);
    var watch = Stopwatch.StartNew();
    if (NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path)) complete++;
    times.Add(watch.Elapsed.TotalMilliseconds);
    corners += path.corners.Length;
    for (var k = 1; k < path.corners.Length; k++) length += Vector3.Distance(path.corners[k - 1], path.corners[k]);
}

static double Percentile(List<double> values, double p)
{
    var sorted = values.Order().ToList();
    // Takes the nearest rank without interpolating: for 500 values and 0.95, 474.05 rounds to
    // index 474. An empty list throws.
    return sorted[(int)Math.Min(sorted.Count - 1, Math.Round(p * (sorted.Count - 1)))];
}

Console.WriteLine($"town {Town.Size} m x {Town.Size} m, {buildings} buildings, {trees} trees, cells of {NavMesh.Settings.CellSize} m, agent radius {NavMesh.Settings.AgentRadius} m");
Console.WriteLine($"first build and query (cold, still being compiled): {firstBuild:0.0} ms, {firstQuery:0.00} ms");
Console.WriteLine($"build: median {Percentile(builds, 0.5):0.0} ms, worst {builds.Max():0.0} ms (of {builds.Count})");
Console.WriteLine($"path query ({queries} random pairs): median {Percentile(times, 0.5):0.000} ms, 95th {Percentile(times, 0.95):0.000} ms, worst {times.Max():0.000} ms");
Console.WriteLine($"corners per path: {corners / (double)queries:0.0} on average (start and end included); mean length {length / queries:0.0} m; complete {complete} of {queries}");
