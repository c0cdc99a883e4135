using System.Globalization;

namespace Countersteer.Engine.Tests;

public class LogTests
{
    [Fact]
    public void NumbersPrintCultureInvariantWhateverTheCurrentCulture()
    {
        using var host = TestHost.Create();
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        comma.NumberFormat.NegativeSign = "~";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            Debug.Log(1.5f);
            Debug.Log(-2.25);
            Debug.LogWarning(1234567);
            Debug.LogFormat("speed {0} km/h", 88.5f);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal(new[] { "1.5", "-2.25", "1234567", "speed 88.5 km/h" }, host.Log.Lines.Select(l => l.Text));
        Assert.Equal(new[] { "1234567" }, host.Log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void ObjectsLogTheirTextFormAndLinesKeepTheirLevel()
    {
        using var host = TestHost.Create();
        var go = new GameObject("Main Camera");
        Debug.Log(go);
        Debug.Log(null);
        Debug.LogError("Exact text, kept as it is  ");
        Assert.Equal(new[] { "Main Camera (GameObject)", "Null" }, host.Log.TextsAt(LogLevel.Info));
        Assert.Equal(new[] { "Exact text, kept as it is  " }, host.Errors());
    }

    [Fact]
    public void LinesFromManyThreadsAreAllKept()
    {
        using var host = TestHost.Create();
        var log = host.Log;
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++) log.Info($"{t}:{i}");
        });
        Assert.Equal(4000, log.Lines.Count);
    }
}
