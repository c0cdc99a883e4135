/*
 * Times how long the engine takes to load a scene, or hands over to one of two windowed
 * measurements when the arguments ask for it. The default path writes a generated content folder
 * under the temp directory, then takes three sets of timings: loads into fresh hosts, bare YAML
 * parses of the same file, and repeated loads in one host that has already parsed it. Fresh loads
 * and parses come first, after a few untimed warm-up loads; the repeated loads share a host whose
 * log is checked for errors before any figure is printed. The folder is deleted on the way out,
 * whatever the result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Countersteer.Engine;

namespace Countersteer.Bench;

/// <summary>
/// Times loading a generated scene file of 2,000 objects: <c>dotnet run -c Release --project bench/SceneLoadBench</c>;
/// with <c>--shipped NAME</c>, a shipped scene's first load in this (fresh) process in the window instead
/// (<c>--no-rehearsal</c> after it: without rehearsing the load while the loader settles); with <c>--trips N</c>,
/// memory over N garage ↔ highway trips in the window.
/// </summary>
public static class Program
{
    private const int Sectors = 20;
    private const int PerSector = 99; // plus the sector itself: 20 × 100 = 2,000 objects
    /// <summary>
    /// An odd count, so the sorted middle element is a true median: index 10 of 21 has ten values
    /// on either side.
    /// </summary>
    private const int Runs = 21;

    public static int Main(string[] args)
    {
        if (args is ["--shipped", var scene]) return ShippedSceneLoad.Run(scene, rehearse: true);
        if (args is ["--shipped", var plain, "--no-rehearsal"]) return ShippedSceneLoad.Run(plain, rehearse: false);
        // A count that is not a number, or is zero or less, falls through to the usage text and
        // exit code 2. The optional third argument names the scene to drive away to.
        if (args is ["--trips", var count, ..] && int.TryParse(count, out int trips) && trips > 0)
            return TripMemory.Run(trips, args.Length > 2 ? args[2] : "HighwaySunny");
        if (args.Length > 0)
        {
            Console.Error.WriteLine("usage: SceneLoadBench [--shipped NAME [--no-rehearsal] | --trips N [SCENE]]");
            return 2;
        }
        // Content sits one level below a folder named after the process id, so two runs at once do
        // not share files; the cleanup deletes that parent folder.
        var root = Path.Combine(Path.GetTempPath(), "countersteer-scene-bench-" + Environment.ProcessId, "content");
        try
        {
            var sceneFile = WriteContent(root);
            for (int i = 0; i < 3; i++) ColdLoad(root); // warm the JIT and the type caches

            var cold = new double[Runs];
            var parse = new double[Runs];
            for (int i = 0; i < Runs; i++)
            {
                // Load and parse alternate within one loop, so a slow spell of the machine falls
                // on both sets of figures.
                cold[i] = ColdLoad(root);
                parse[i] = ParseOnce(sceneFile);
            }

            using var host = NewHost(root);
            var reload = new double[Runs];
            // Untimed: this load does the parsing, so the timed ones after it start with the parse
            // already kept.
            LoadOnce(host);
            for (int i = 0; i < Runs; i++) reload[i] = LoadOnce(host);

            // An error logged during the repeated loads ends the run with exit code 1 before any
            // timing is reported.
            var errors = host.Log.TextsAt(LogLevel.Error);
            if (errors.Count > 0)
            {
                Console.Error.WriteLine(errors[0]);
                return 1;
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "Scene file: {0} objects, {1:F0} KB; medians of {2} runs.",
                CountObjects(host.Scenes.activeScene), new FileInfo(sceneFile).Length / 1024.0, Runs));
            Report("First load (read, parse, build, creation handlers)", cold);
            Report("Load again (parse kept from the first load)", reload);
            Report("YAML parse alone (YamlDotNet parser events)", parse);
            return 0;
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    private static EngineHost NewHost(string root)
    {
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ContentRoot = root, Seed = 1 });
        ContentSetup.Attach(host);
        // An empty scene to move to, which LoadOnce needs in order to clear the previous load
        // before its clock starts.
        host.Scenes.Register("Empty", _ => { });
        return host;
    }

    private static void Report(string what, double[] ms)
    {
        // Sorts the caller's array in place, so run order is lost; minimum, median and maximum are
        // then read by position.
        Array.Sort(ms);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0}: {1:F1} ms (min {2:F1}, max {3:F1})", what, ms[ms.Length / 2], ms[0], ms[^1]));
    }

    /// <summary>Milliseconds for the frame that loads the scene into a fresh host, which has parsed nothing yet.</summary>
    private static double ColdLoad(string root)
    {
        // Building the host comes before the clock starts and disposing it comes after the elapsed
        // time is read, so neither is counted.
        using var host = NewHost(root);
        var clock = Stopwatch.StartNew();
        host.LoadScene("Bench");
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Milliseconds for the frame that loads the scene; the old scene is cleared beforehand, untimed.</summary>
    private static double LoadOnce(EngineHost host)
    {
        host.LoadScene("Empty");
        var clock = Stopwatch.StartNew();
        host.LoadScene("Bench");
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Milliseconds for YamlDotNet's parser to read the file's events: the floor under any load.</summary>
    private static double ParseOnce(string file)
    {
        var clock = Stopwatch.StartNew();
        // Reading the file from disk is inside the timed span; the events themselves are
        // discarded.
        var parser = new YamlDotNet.Core.Parser(new StringReader(File.ReadAllText(file)));
        while (parser.MoveNext()) { }
        return clock.Elapsed.TotalMilliseconds;
    }

    private static int CountObjects(Scene scene)
    {
        int n = 0;
        // Counts the transform itself and then everything below it, so a sector with its 99 points
        // gives 100.
        void Walk(Transform t)
        {
            n++;
            foreach (var c in t) Walk(c);
        }
        foreach (var r in scene.GetRootGameObjects()) Walk(r.transform);
        return n;
    }

    private static string WriteContent(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "resources"));
        File.WriteAllText(Path.Combine(root, "build.txt"), "Bench\n");
        // Gate supplies the radius and tint of the points made from it; its index of -1 is
        // replaced by each point's override.
        File.WriteAllText(Path.Combine(root, "resources", "Gate.yaml"), """
            template:
              components:
                - Waypoint: {index: -1, radius: 2, tint: "#FFCC00"}
            """);
        var sb = new StringBuilder("# Generated: sectors of waypoints linked in a loop.\nobjects:\n");
        for (int s = 0; s < Sectors; s++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  - name: Sector {s}\n    position: [{s * 100}, 0, 0]\n    children:\n");
            for (int i = 0; i < PerSector; i++)
            {
                // Each point links to the next, and the last point of a sector to the first of the
                // following one. Point 10 of sector 3 gives Sector 3/Point 11; point 98 gives
                // Sector 4/Point 0; the last point of sector 19 wraps to Sector 0/Point 0.
                int ns = i + 1 < PerSector ? s : (s + 1) % Sectors, ni = (i + 1) % PerSector;
                // Points 9, 19 and so on up to 89 come from the template, nine per sector and 180
                // in all, so the load exercises templates and overrides as well as plain
                // components.
                if (i % 10 == 9)
                {
                    sb.Append(CultureInfo.InvariantCulture, $"      - template: Gate\n        name: Point {i}\n        position: [0, 0, {i * 5}]\n");
                    sb.Append(CultureInfo.InvariantCulture, $"        overrides:\n          Waypoint: {{index: {i}, next: Sector {ns}/Point {ni}}}\n");
                    continue;
                }
                // The spaces inside these strings are the YAML nesting: points must stay indented
                // under the sector's children key, and components under their point.
                sb.Append(CultureInfo.InvariantCulture, $"      - name: Point {i}\n        position: [0, 0, {i * 5}]\n        rotation: [0, {i * 3}, 0]\n");
                sb.Append("        components:\n          - Waypoint:\n");
                sb.Append(CultureInfo.InvariantCulture, $"              index: {i}\n              radius: 1.5\n              tint: [0.2, 0.4, 0.8]\n");
                sb.Append(CultureInfo.InvariantCulture, $"              next: Sector {ns}/Point {ni}\n              tags: [road, lit]\n");
                sb.Append("              onReach:\n                - {target: ., component: Waypoint, method: Reach, int: 1}\n");
            }
        }
        var file = Path.Combine(root, "scenes", "Bench.yaml");
        File.WriteAllText(file, sb.ToString());
        return file;
    }
}

/// <summary>A checkpoint-like component with the usual mix of fields.</summary>
public sealed class Waypoint : Behaviour
{
    /// <summary>
    /// The generated YAML names these fields, this class and Reach by their exact spelling, so a
    /// rename here needs the same change in WriteContent.
    /// </summary>
    public int index;
    public float radius;
    public Vector3 offset;
    public Color tint;
    public Waypoint? next;
    public List<string> tags = new();
    public GameEvent onReach = new();
    public int reached;

    public void Reach(int n) => reached += n;
}
