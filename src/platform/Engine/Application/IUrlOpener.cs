namespace Countersteer.Engine;

/// <summary>Hands a link to the system (a browser, a store). Implemented by the desktop backend.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address already checked to be an http, https or market link.</summary>
    void Open(string url);
}
