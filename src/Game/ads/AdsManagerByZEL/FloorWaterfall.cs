using Countersteer.Engine;
using Floor = Countersteer.Game.ZELAdsSettingsSO.PlatformOption.Floor;

namespace Countersteer.Game;

/// <summary>
/// One format's floor waterfall: one attempt per price floor, best tier first, until one fills or none is left.
/// A new request replaces the floors, and an attempt still running then goes on over the new list.
/// </summary>
internal sealed class FloorWaterfall
{
    private readonly WaterfallLog _log;
    private Action<FloorType, Action<bool>> _attempt = (_, done) => done(false);

    public FloorWaterfall(WaterfallLog log) => _log = log;

    /// <summary>The floors not yet tried, the one being tried first.</summary>
    public List<Floor> Floors { get; private set; } = new();

    public void Request(List<Floor> floors, Action<FloorType, Action<bool>> attempt, Action<bool>? action)
    {
        Floors = floors;
        _attempt = attempt;
        TryNext(action);
    }

    private void TryNext(Action<bool>? action)
    {
        if (_log.Attempt is not null) Debug.Log(_log.Attempt + Floors.Count);
        if (Floors.Count == 0)
        {
            action?.Invoke(false);
            return;
        }
        _attempt(Floors[0].floorType, success =>
        {
            if (!success)
            {
                if (_log.Retry is not null) Debug.Log(_log.Retry);
                if (Floors.Count > 0) Floors.RemoveAt(0);
                TryNext(action);
            }
            else
            {
                if (_log.Found is not null) Debug.Log(_log.Found);
                action?.Invoke(true);
            }
        });
    }
}

/// <summary>What a waterfall logs: before each attempt (followed by the floors left), on a miss, on a fill; null logs nothing.</summary>
internal sealed record WaterfallLog(string? Attempt = null, string? Retry = null, string? Found = null);
