using Countersteer.Engine;

namespace Countersteer.ProfileCrashChild;

/// <summary>
/// Writes a consistent set of profile keys every frame until killed, printing once each frame is complete its
/// number and the newest frame that a landed save holds (durable: no kill can take it back). The profile crash
/// test kills it at random moments.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: ProfileCrashChild PROFILE_DIR");
            return 2;
        }
        using var host = new EngineHost(new HeadlessBackend(), new EngineOptions { ProfileDirectory = args[0] });
        foreach (var error in host.Log.TextsAt(LogLevel.Error)) Console.Error.WriteLine(error);
        new GameObject("writer").AddComponent<ProfileWriter>();
        // The frame each save holds, by its number: saves land in the order they start.
        var savedFrames = new List<int> { 0 };
        while (true)
        {
            host.Step();
            int frame = host.Profile.GetInt(ProfileWriter.FrameKey);
            while (savedFrames.Count <= host.Profile.SavesStarted) savedFrames.Add(frame);
            Console.Out.WriteLine($"{frame} {savedFrames[(int)host.Profile.SavesLanded]}");
        }
    }
}

/// <summary>Each frame moves the profile to the next frame's key set (see <see cref="Expected"/>).</summary>
public sealed class ProfileWriter : Behaviour
{
    public const string FrameKey = "frame";
    public const int MaxSlots = 60;

    protected override void Update()
    {
        int frame = ProfileStore.GetInt(FrameKey) + 1;
        foreach (var (key, value) in Expected(frame))
        {
            switch (value)
            {
                case int i: ProfileStore.SetInt(key, i); break;
                case float f: ProfileStore.SetFloat(key, f); break;
                case string s: ProfileStore.SetString(key, s); break;
            }
        }
        for (int i = SlotCount(frame); i < MaxSlots; i++) ProfileStore.DeleteKey(SlotKey(i));
    }

    private static int SlotCount(int frame) => 10 + frame % (MaxSlots - 10);
    private static string SlotKey(int i) => $"slot {i}";

    /// <summary>Every key and value the profile holds once <paramref name="frame"/> is written, and nothing else.</summary>
    public static IEnumerable<(string key, object value)> Expected(int frame)
    {
        yield return (FrameKey, frame);
        yield return ("frame as text", $"frame {frame}");
        yield return ("half frame", frame * 0.5f);
        for (int i = 0; i < SlotCount(frame); i++) yield return (SlotKey(i), $"{frame}:{i}:" + new string('x', i * 8));
    }
}
